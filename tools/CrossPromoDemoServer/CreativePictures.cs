/*
 * Holds one shared CreativePicture per size, so the pictures each has drawn stay cached for the
 * life of the process.
 */
namespace CrossPromoDemoServer;

/// <summary>The picture files every game has, by the unit that shows them.</summary>
public static class CreativePictures
{
    public static CreativePicture Banner { get; } = new("banner.png", 320, 50);

    public static CreativePicture Square { get; } = new("square.png", 300, 300);

    public static CreativePicture Portrait { get; } = new("portrait.png", 270, 480);

    public static CreativePicture Landscape { get; } = new("landscape.png", 480, 270);

    public static CreativePicture Icon { get; } = new("icon.png", 128, 128);

    /// <summary>
    /// Must stay below the properties: static initializers run in textual order, and higher up this
    /// array would capture nulls.
    /// </summary>
    private static readonly CreativePicture[] All = [Banner, Square, Portrait, Landscape, Icon];

    public static CreativePicture? Find(string fileName) => All.FirstOrDefault(p => p.FileName == fileName);
}
