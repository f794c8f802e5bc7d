namespace Vantrel.CrossPromo;

/// <summary>Which ad events an editor run reports; devices do not read it.</summary>
public enum EditorEventBehaviour
{
    SendSuccessEvents = 0,
    SendFailedEvents = 1,
    DoNotSendEvents = 2,
}
