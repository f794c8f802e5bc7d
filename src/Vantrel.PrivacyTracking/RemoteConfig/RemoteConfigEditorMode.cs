namespace Vantrel.Firebase.Configuration;

/// <summary>Inside the engine's editor, whether a real fetch happens at all.</summary>
public enum RemoteConfigEditorMode
{
    Disabled = 0,
    UseAndroidConfiguration = 1,
    UseWebglConfiguration = 2,
    UseIosConfiguration = 3,
}
