using Engine.Storage;

namespace Vantrel.Firebase.Configuration;

/// <summary>The "core_firebaseRemoteConfig" node: fetch settings, the patch key and the override rows.</summary>
public class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "core_firebaseRemoteConfig";
    public const string DefaultConfigName = "Firebase Remote Config Config Node";
    public const string ValueOverrideEnablePrefsKey = "firebaseRemoteConfig_override_enable";

    public bool delayFetchUntilConsent;
    public RemoteConfigEditorMode remoteConfigEditorMode = RemoteConfigEditorMode.Disabled;
    public string? appId;
    public string? apiKey;
    public string? projectId;
    public string coreDiffKey = "CORE_CONFIG_DIFF";
    public bool useOverrideValues = true;
    public OverrideKeyValuePair[] overrideValues = [];

    /// <summary>Top-level configuration keys a remote diff may touch; a diff touching any other is refused whole.</summary>
    public string[] patchableSections =
    [
        "usercentrics", "businessLogic", "AdvertisementsConfigNode", "LevelPlayConfigNode", "PatternSelectorConfigNode",
        "CrossPromo", "CrossPromoWaterfallSourceConfigNode",
    ];

    public override string Key => ConfigKey;

    /// <summary>On a device the rows apply only once the tester switched them on; the switch is kept across runs.</summary>
    public bool UseOverrideValues
    {
        get
        {
            if (!useOverrideValues)
                return false;
            return Engine.App.Application.IsEditor || Prefs.GetInt(ValueOverrideEnablePrefsKey, -1) == 1;
        }
        set
        {
            Prefs.SetInt(ValueOverrideEnablePrefsKey, value ? 1 : 0);
            Log.InfoFormat("[FirebaseRemoteConfig] remembering override flag {0}", value);
            Prefs.Save();
        }
    }
}
