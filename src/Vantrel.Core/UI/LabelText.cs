/*
 * Adds nothing to LocalizedEntry, so code that takes a LocalizedEntry accepts it.
 */
using Vantrel.Localization;

namespace Vantrel.UI;

[Obsolete("Vantrel.UI.LabelText is obsolete. Use Vantrel.Localization.LocalizedEntry instead.")]
[Serializable]
public class LabelText : LocalizedEntry;
