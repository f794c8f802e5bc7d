/*
 * Platforms an application state can name; Android is the zero value.
 */
namespace Engine.App;

public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
}
