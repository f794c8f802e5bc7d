namespace Engine.Desktop.Rendering;

/// <summary>The registered draw passes, kept sorted by stage and order; the backend runs them each frame.</summary>
public static class DrawPasses
{
    private static readonly List<IDrawPass> Registered = new();
    private static readonly List<IDrawPass> World = new();
    private static readonly List<IDrawPass> Overlay = new();

    public static IReadOnlyList<IDrawPass> All => Registered;

    public static void Add(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (Registered.Contains(pass)) return;
        Registered.Add(pass);
        Rebuild();
    }

    public static bool Remove(IDrawPass pass)
    {
        if (!Registered.Remove(pass)) return false;
        Rebuild();
        return true;
    }

    public static void Clear()
    {
        Registered.Clear();
        Rebuild();
    }

    internal static IReadOnlyList<IDrawPass> For(DrawStage stage) => stage == DrawStage.World ? World : Overlay;

    private static void Rebuild()
    {
        World.Clear();
        Overlay.Clear();
        foreach (var pass in Registered) (pass.Stage == DrawStage.World ? World : Overlay).Add(pass);
        Sort(World);
        Sort(Overlay);
    }

    /// <summary>Stable, so passes of equal order keep the order they were added in.</summary>
    private static void Sort(List<IDrawPass> passes)
    {
        var ordered = passes.OrderBy(p => p.Order).ToArray();
        passes.Clear();
        passes.AddRange(ordered);
    }
}
