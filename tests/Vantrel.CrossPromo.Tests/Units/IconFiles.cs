using CrossPromoDemoServer;

namespace Vantrel.CrossPromo.Tests.Units;

/// <summary>Icon pictures made with the demo server's own encoders.</summary>
internal static class IconFiles
{
    public static byte[] Png(string name) => CreativePictures.Icon.Png(new DemoGame(name, name, UnitHarness.AppId(name), 0xFF3A8FD9, 0xFFFFFFFF, PictureShape.Circle));

    /// <summary>A 2×2 GIF whose frames are all red, all blue, all green, ... with the given delays.</summary>
    public static byte[] Gif(params int[] delaysMs) => GifEncoder.Encode(2, 2, [0xFF0000, 0x0000FF, 0x00FF00],
        delaysMs.Select((delay, i) => (Enumerable.Repeat((byte)(i % 3), 4).ToArray(), delay / 10)).ToList());
}
