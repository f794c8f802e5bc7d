namespace Engine.Assets;

/// <summary>
/// Pixel layouts a texture can be asked for, by their usual numeric codes. Pixels are always kept as RGBA, 8 bits
/// a channel; the format records what was asked for and whether the desktop backend could hold it as such.
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    R16 = 9,
    DXT1 = 10,
    DXT5 = 12,
    RGBA4444 = 13,
    BGRA32 = 14,
    BC7 = 25,
    ETC2_RGBA8 = 47,
    ASTC_4x4 = 48,
    RG16 = 62,
    R8 = 63,
    RG32 = 72,
}
