namespace Engine.Assets;

/// <summary>
/// The picture the stand-in video player shows: a tint picked from the clip's name, a play mark, and a progress bar
/// along the bottom. Only the columns of the bar that changed are repainted each frame.
/// </summary>
internal static class VideoPlaceholder
{
    private static readonly Color Track = new(0.15f, 0.15f, 0.15f);
    private static readonly Color Filled = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Mark = new(1f, 1f, 1f, 0.85f);

    public static void PaintStill(Texture target, string clipName)
    {
        target.Fill(TintFor(clipName));
        var size = Math.Max(2, Math.Min(target.Width, target.Height) / 4);
        var half = size / 2;
        var left = (target.Width - half) / 2;
        var top = (target.Height - size) / 2;
        // A triangle pointing right, widest in its middle row.
        for (var row = 0; row < size; row++)
            target.FillRect(left, top + row, Math.Max(1, half - Math.Abs(row - half)), 1, Mark);
        GetBar(target, out var x, out var y, out var barWidth, out var barHeight);
        target.FillRect(x, y, barWidth, barHeight, Track);
    }

    /// <summary>Brings the bar to <paramref name="fraction"/>; <paramref name="filled"/> is the bar's painted width.</summary>
    public static void PaintProgress(Texture target, double fraction, ref int filled)
    {
        GetBar(target, out var x, out var y, out var barWidth, out var barHeight);
        var wanted = (int)(Math.Clamp(fraction, 0, 1) * barWidth);
        if (wanted == filled) return;
        if (wanted < filled)
        {
            target.FillRect(x + wanted, y, filled - wanted, barHeight, Track);
        }
        else
        {
            target.FillRect(x + filled, y, wanted - filled, barHeight, Filled);
        }
        filled = wanted;
    }

    private static void GetBar(Texture target, out int x, out int y, out int width, out int height)
    {
        height = Math.Max(1, target.Height / 32);
        x = target.Width / 16;
        width = Math.Max(1, target.Width - 2 * x);
        y = Math.Max(0, target.Height - 2 * height);
    }

    private static Color TintFor(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return new Color(0.2f + (hash & 0xFF) / 255f * 0.4f, 0.2f + ((hash >> 8) & 0xFF) / 255f * 0.4f, 0.2f + ((hash >> 16) & 0xFF) / 255f * 0.4f);
    }
}
