namespace Vantrel.TesterGUI;

/// <summary>Switches of the whole tester GUI.</summary>
public class GeneralConfiguration
{
    public bool showOnStartup;

    /// <summary>No opening at start, no corner gesture, no log capture; a direct show request still opens the overlay.</summary>
    public bool disableTesterGUI;

    public bool rememberStateBetweenSessions = true;

    public FillContentMoment fillContentMoment = FillContentMoment.OnFoldoutFirstExpanded;

    public bool useFirebaseRemoteConfig = true;
}
