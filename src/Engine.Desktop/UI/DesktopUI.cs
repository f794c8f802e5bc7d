using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Input;
using Engine.UI;

namespace Engine.Desktop.UI;

/// <summary>Connects the UI to the window: the system font, the mouse and keyboard, the canvas, toolkit-panel and immediate-mode draw passes.</summary>
public static class DesktopUI
{
    private static readonly WorldCanvasPass WorldPass = new();
    private static readonly ScreenCanvasPass ScreenPass = new();
    private static readonly ToolkitPanelPass PanelPass = new();
    private static readonly ScreenCanvasPass AbovePanelsPass = new(abovePanels: true);
    private static readonly ImmediateModeDrawPass ImmediatePass = new();
    private static double _preparedAt = double.NaN;
    private static UIFont? _font;

    internal static UIAtlasPages Atlas { get; private set; } = new();

    public static bool IsInstalled { get; private set; }

    /// <summary>Call once the window is open.</summary>
    public static void Install()
    {
        if (IsInstalled) return;
        IsInstalled = true;
        _font = FontLoader.Load();
        UIFont.Default = _font;
        Engine.Input.Input.Source ??= new RaylibInputSource();
        DrawPasses.Add(WorldPass);
        DrawPasses.Add(ScreenPass);
        DrawPasses.Add(PanelPass);
        DrawPasses.Add(ImmediatePass);
        DrawPasses.Add(AbovePanelsPass);
    }

    /// <summary>Call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled) return;
        IsInstalled = false;
        DrawPasses.Remove(WorldPass);
        DrawPasses.Remove(ScreenPass);
        DrawPasses.Remove(PanelPass);
        DrawPasses.Remove(ImmediatePass);
        DrawPasses.Remove(AbovePanelsPass);
        WorldPass.Dispose();
        ScreenPass.Dispose();
        PanelPass.Dispose();
        ImmediatePass.Dispose();
        AbovePanelsPass.Dispose();
        if (UIFont.Default == _font) UIFont.Default = UIFont.Fallback;
        _font = null;
        Atlas.Dispose();
        Atlas = new UIAtlasPages();
        _preparedAt = double.NaN;
    }

    /// <summary>Brings layout and draw lists up to date once per drawn frame, whichever pass runs first.</summary>
    internal static void PrepareFrame(DrawContext context)
    {
        if (context.Time.Equals(_preparedAt)) return;
        _preparedAt = context.Time;
        UISystem.PrepareFrame();
    }
}
