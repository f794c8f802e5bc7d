namespace Engine.Desktop.Audio;

/// <summary>
/// Tells, before the audio library tries, whether this machine can play sound at all: on Linux a
/// sound card or a sound server must exist, otherwise opening the device only fills the terminal
/// with the sound libraries' own complaints.
/// </summary>
internal static class AudioDeviceProbe
{
    /// <summary>Null when a device may be there, otherwise why there is none.</summary>
    internal static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (HasSoundCard() || HasSoundServer()) return null;
        return "no sound card and no sound server";
    }

    private static bool HasSoundCard()
    {
        try
        {
            // Lists cards as " 0 [PCH ]: ..."; without cards it is missing or says "--- no soundcards ---".
            return File.Exists("/proc/asound/cards") &&
                   File.ReadLines("/proc/asound/cards").Any(line => line.TrimStart().Length > 0 && char.IsDigit(line.TrimStart()[0]));
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }
}
