using Engine.Storage;

namespace Vantrel.TesterGUI;

/// <summary>
/// The tester GUI's settings. Remote configuration does not patch this node; its only remote input is the kill
/// switch.
/// </summary>
public class TesterGUIConfigNode : ConfigNode, IConfigProvider
{
    public const string ConfigKey = "TesterGUIConfigNode";

    /// <summary>The stored open state of the overlay (integer, 1 = open).</summary>
    public const string VisibilityPrefsKey = "TesterGUIVisibilityKey";

    public GeneralConfiguration generalConfiguration = new();

    public LauncherConfiguration launcherConfiguration = new();

    public DisplayConfiguration displayConfiguration = new();

    public ConsoleConfiguration console = new();

    public FPSCounterSettings fpsCounterSettings = new();

    public FoldoutVisibility enabledStatusConfiguration = new();

    public override string Key => ConfigKey;

    public override bool WantsExternalUpdates => false;

    public DisplayConfiguration DisplayConfiguration => displayConfiguration;

    public FPSCounterSettings FPSCounterSettings => fpsCounterSettings;

    public GeneralConfiguration GeneralConfiguration => generalConfiguration;

    public LauncherConfiguration LauncherConfiguration => launcherConfiguration;

    public ConsoleConfiguration ConsoleConfiguration => console;

    public FoldoutVisibility EnabledStatusConfiguration => enabledStatusConfiguration;

    public FPSCounterSettings FpsCounterSettings => fpsCounterSettings;

    public bool ShouldShowOnStart =>
        !generalConfiguration.disableTesterGUI && (generalConfiguration.showOnStartup || SavedState);

    /// <summary>Whether the overlay was open when last left and that is to be remembered.</summary>
    public bool SavedState =>
        Prefs.HasKey(VisibilityPrefsKey) && Prefs.GetInt(VisibilityPrefsKey) == 1 && generalConfiguration.rememberStateBetweenSessions;
}
