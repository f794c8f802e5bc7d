using Vantrel.Localization;

namespace Vantrel.UI.PredefinedWindows;

/// <summary>
/// What a message dialog shows: a title, a text and its buttons, and the button that counts as pressed when
/// the dialog is hidden without one (-1: none). The label fields of older dialogs are carried over on validation.
/// </summary>
[Serializable]
public class MessageDialogContent
{
    public LocalizedText titleContent = new();
    public LocalizedText textContent = new();
    public LocalizedText[] buttonsContent = [];
    public int buttonToPressWhenHiding = -1;

#pragma warning disable CS0618 // The older label fields are kept so that their content can be carried over.
    public LabelText? title;
    public List<LabelText>? titleParams;
    public LabelText? text;
    public List<LabelText>? textParams;
    public LabelText[]? buttons;

    /// <summary>Parameters shared by every button label.</summary>
    public List<LabelText>? buttonParams;

    /// <summary>Turns the older label fields into the localized texts and clears them, so a second validation changes nothing.</summary>
    public static void Validate(MessageDialogContent? content)
    {
        if (content is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(content)));
            return;
        }

        if (content.title is not null)
            content.titleContent = ToLocalizedText(content.title, content.titleParams);
        if (content.text is not null)
            content.textContent = ToLocalizedText(content.text, content.textParams);
        if (content.buttons is { Length: > 0 })
            content.buttonsContent = Array.ConvertAll(content.buttons, button => ToLocalizedText(button, content.buttonParams));
        content.title = null;
        content.titleParams = null;
        content.text = null;
        content.textParams = null;
        content.buttons = null;
        content.buttonParams = null;
    }

    private static LocalizedText ToLocalizedText(LabelText label, List<LabelText>? parameters)
    {
        var localized = new LocalizedText { localizedEntry = Copy(label) };
        if (parameters is not null)
            localized.localizedTextParams = parameters.ConvertAll(Copy);
        return localized;
    }
#pragma warning restore CS0618

    private static LocalizedEntry Copy(LocalizedEntry entry) => new()
    {
        isValueLocalizedStringKey = entry.isValueLocalizedStringKey,
        localizedStringKey = entry.localizedStringKey,
        rawString = entry.rawString,
    };
}
