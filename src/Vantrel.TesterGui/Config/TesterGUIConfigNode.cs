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

    /// <summary>The kill-switch check, made on first use; not a setting.</summary>
    [NonSerialized]
    [DontSerializeToConfig]
    public FirebaseRemoteEnableCheck? firebaseChecker;

    private bool _releaseKeptOffLogged;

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

    /// <summary>
    /// Applies the remote kill switch to <see cref="GeneralConfiguration.disableTesterGUI"/> in memory: a remote "off"
    /// always switches the tester GUI off; a remote "on" switches a configured-off one on only in a development build.
    /// A failed fetch fails the returned task.
    /// </summary>
    public Task<RemoteFlagState> UpdateRemoteConfigAsync() => UpdateRemoteConfigAsync(BuildKind.IsDevelopment);

    internal async Task<RemoteFlagState> UpdateRemoteConfigAsync(bool developmentBuild)
    {
        if (!generalConfiguration.useFirebaseRemoteConfig)
            return RemoteFlagState.Unspecified;
        firebaseChecker ??= new FirebaseRemoteEnableCheck();
        var state = await firebaseChecker.CheckIfRemoteDisabled();
        if (state == RemoteFlagState.Disabled)
        {
            generalConfiguration.disableTesterGUI = true;
        }
        else if (state == RemoteFlagState.Enabled && generalConfiguration.disableTesterGUI)
        {
            if (developmentBuild)
            {
                generalConfiguration.disableTesterGUI = false;
            }
            else if (!_releaseKeptOffLogged)
            {
                _releaseKeptOffLogged = true;
                Log.Info("[TesterGUI] The remote configuration enables the tester GUI; a release build keeps it disabled as configured.");
            }
        }

        return state;
    }

    /// <summary>Whether the overlay was open when last left and that is to be remembered.</summary>
    public bool SavedState =>
        Prefs.HasKey(VisibilityPrefsKey) && Prefs.GetInt(VisibilityPrefsKey) == 1 && generalConfiguration.rememberStateBetweenSessions;
}
