/*
 * Holds one label text and the list of its parameter texts; both start non-null, the list empty.
 */
namespace Vantrel.UI;

[Obsolete("Vantrel.UI.LabelContent is obsolete. Use Vantrel.Localization.LocalizedText instead.")]
[Serializable]
public class LabelContent
{
#pragma warning disable CS0618 // The obsolete record keeps its obsolete parts.
    public LabelText labelText = new();
    public List<LabelText> labelTextParams = [];
#pragma warning restore CS0618
}
