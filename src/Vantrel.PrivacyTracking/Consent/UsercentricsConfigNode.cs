namespace Vantrel.Privacy;

/// <summary>The "usercentrics" node: how the consent platform's screens are asked for.</summary>
public class UsercentricsConfigNode : ConfigNode
{
    public const string ConfigKey = "usercentrics";

    public string? settingsId;
    public string? ruleSetId;
    public string? alternativeRuleSetId;
    public UsercentricsPopupLayout popupLayout = UsercentricsPopupLayout.Default;

    /// <summary>Pause the game while the platform's screen is up.</summary>
    public bool shouldPauseUnity = true;

    public UsercentricsLoggerLevel loggerLevel = UsercentricsLoggerLevel.None;

    /// <summary>Show the first screen even when the platform would not.</summary>
    public bool forcePopupDisplay;

    public override string Key => ConfigKey;
}
