/*
 * Turns float colour channels into the bytes Raylib draws with.
 */
namespace Engine.Desktop.Rendering;

/// <summary>Converts engine colours to Raylib's bytes.</summary>
public static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Color color) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamping first keeps the cast in range: 1.5 gives 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
