using System.Numerics;

namespace Engine.Desktop.Rendering;

/// <summary>Converts engine colours to Raylib's bytes and to shader vectors.</summary>
public static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Color color) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static Vector3 ToVector3(this Color color) => new(color.R, color.G, color.B);

    public static Vector4 ToVector4(this Color color) => new(color.R, color.G, color.B, color.A);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
