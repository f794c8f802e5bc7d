/*
 * Declares an empty serializable type whose use draws an obsolete warning.
 */
namespace Vantrel.UI.DefinedWindows;

[Obsolete("Vantrel.UI.DefinedWindows.MessageDialogContent is obsolete. Use Vantrel.UI.PredefinedWindows.MessageDialogContent instead.")]
[Serializable]
public class MessageDialogContent;
