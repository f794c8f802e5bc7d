/*
 * Drives the debug options panel as a user would, with key presses, clicks and wheel turns sent
 * through a UiDriver, and reads back the rows that are shown. DebugOptions holds the options and
 * the visible flag, and the installed overlay turns them into a canvas. Most changes reach the
 * panel only when the host steps a frame, so the tests step between changing something and reading
 * it. Options run by a click append to _ran, which records what ran and in which order.
 */
using System.Numerics;
using Engine.App;
using Engine.Devices;
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Devices;

public sealed class DebugOptionsOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;
    private readonly DebugOptionsOverlay _overlay;
    private readonly List<string> _ran = [];

    /// <summary>
    /// The fixed screen size is what gives the pixel positions and the height limit used in the
    /// tests their meaning. The options are static, so they are cleared before the overlay is
    /// installed as well as after each test.
    /// </summary>
    public DebugOptionsOverlayTests()
    {
        Screen.SetSize(1080, 1920);
        DebugOptions.Clear();
        _ui = new UiDriver(_host);
        _overlay = DebugOptionsOverlay.Install();
    }

    public void Dispose()
    {
        _host.Dispose();
        DebugOptions.Clear();
    }

    [Fact]
    public void F1ShowsOptionsByCategoryAClickRunsOneAndF1AgainHides()
    {
        DebugOptions.Add("AddMoney", () => _ran.Add("money"), "Cheats");
        DebugOptions.Add("Reload", () => _ran.Add("reload"), "System");
        DebugOptions.Add("AddWood", () => _ran.Add("wood"), "Cheats");
        _host.Step();
        Assert.False(_ui.Exists("AddMoney"));

        PressToggleKey();
        Assert.True(DebugOptions.IsVisible);
        Assert.True(_overlay.IsShown);
        // Categories stand in the order in which they were first used, and options in the order
        // they were added within them: AddWood came after Reload but is listed under Cheats.
        Assert.Equal(["Category: Cheats", "AddMoney", "AddWood", "Category: System", "Reload"], ListedEntries());
        Assert.Equal("Cheats", _ui.ReadText("Category: Cheats"));
        Assert.Equal("AddWood", _ui.ReadText("AddWood"));
        // The panel's canvas is the last in the list of canvases.
        Assert.Same(UISystem.Canvases[^1], _ui.Find<RectTransform>("AddWood").Canvas);

        _ui.Click("AddWood");
        _ui.Click("Reload");
        _ui.Click("AddWood");
        Assert.Equal(["wood", "reload", "wood"], _ran);

        PressToggleKey();
        Assert.False(DebugOptions.IsVisible);
        Assert.False(_overlay.IsShown);
        Assert.False(_ui.Exists("AddWood"));
        Assert.DoesNotContain(UISystem.Canvases, c => c.Name == "DebugOptionsCanvas");
    }

    [Fact]
    public void TheListFollowsOptionsAddedAndRemovedWhileShownOrHidden()
    {
        var reload = DebugOptions.Add("Reload", () => _ran.Add("reload"), "System");
        DebugOptions.IsVisible = true;
        _host.Step();
        Assert.Equal(["Category: System", "Reload"], ListedEntries());

        // The option throws on purpose: the click must end in a logged exception, and the AddGems
        // click after it must still work.
        DebugOptions.Add("Crash", () => throw new InvalidOperationException("boom"), "System");
        // The container's public method becomes an option, and the container's type name becomes
        // its category.
        DebugOptions.AddContainer(new CheatOptions(_ran));
        _host.Step();
        Assert.Equal(["Category: System", "Reload", "Crash", "Category: CheatOptions", "AddGems"], ListedEntries());
        _ui.Click("Crash");
        Assert.True(_host.Logs.Contains(Engine.Logging.LogType.Exception, "boom"));
        _ui.Click("AddGems");

        // Hiding by the property instead of the key shows that both work on the same flag, since
        // the key press below then shows the panel again. The options are changed in between, so
        // the list must be rebuilt from the current options, not from the rows last shown.
        DebugOptions.IsVisible = false;
        _host.Step();
        DebugOptions.Remove(reload);
        DebugOptions.Clear();
        DebugOptions.Add("Teleport", () => _ran.Add("teleport"));
        PressToggleKey();
        // An option added without a category is listed under Default.
        Assert.Equal(["Category: Default", "Teleport"], ListedEntries());
        _ui.Click("Teleport");
        Assert.Equal(["gems", "teleport"], _ran);

        DebugOptions.Clear();
        _host.Step();
        // With no options left, the panel keeps a single placeholder row instead of being blank.
        Assert.Equal(["DebugOptionsEmpty"], ListedEntries());
    }

    [Fact]
    public void ThePanelTakesThePointerOnlyWhereItIsDrawn()
    {
        var game = UIObjects.CreateScreenCanvas("Game", sortingOrder: 100);
        var backdrop = UIObjects.Create<Image>("Backdrop", game.RectTransform);
        backdrop.RectTransform.Stretch();
        var clicks = 0;
        backdrop.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        DebugOptions.Add("Reload", () => _ran.Add("reload"));
        PressToggleKey();

        var panel = _ui.Find<RectTransform>("DebugOptionsPanel");
        // One full panel width from the panel's centre is half a width past its edge, a point that
        // only the backdrop covers.
        var beside = RectTransformUtility.CenterScreenPoint(panel) + new Vector2(panel.Rect.Width, 0);
        Assert.Equal("Backdrop", EventSystem.Raycast(beside)?.Name);
        _ui.ClickAt(beside);
        Assert.Equal(1, clicks);

        // The title runs no option, but as part of the panel it must still keep the click from the
        // backdrop button, so the count stays at 1.
        _ui.ClickAt(_ui.CenterOf("DebugOptionsTitle"));
        _ui.Click("Reload");
        Assert.Equal(1, clicks);
        Assert.Equal(["reload"], _ran);
    }

    [Fact]
    public void ALongListShowsAWindowThatTheWheelMovesOverThePanel()
    {
        // 40 options under two categories make 42 rows, the total that the title shows.
        for (var i = 0; i < 40; i++) DebugOptions.Add("Option" + i, () => { }, i < 20 ? "First" : "Second");
        PressToggleKey();
        var shown = ListedEntries();
        Assert.Equal("Category: First", shown[0]);
        // The upper bound of 41 proves that at least one of the 42 rows is left out of the window.
        Assert.InRange(shown.Count, 10, 41);
        Assert.Equal($"Debug options  1-{shown.Count} of 42", _ui.ReadText("DebugOptionsTitle"));
        var panel = _ui.Find<RectTransform>("DebugOptionsPanel");
        Assert.True(panel.Rect.Height <= 1920);

        // This point lies outside the panel, so the wheel must leave the list as it was.
        _ui.Pointer.MovePointer(new Vector2(1000, 100));
        _ui.Pointer.Scroll(new Vector2(0, -1));
        _host.Step();
        Assert.Equal(shown, ListedEntries());

        _ui.Pointer.MovePointer(_ui.CenterOf("DebugOptionsPanel"));
        // More turns than there are rows, so the window reaches the end and the surplus shows that
        // it stops there.
        for (var i = 0; i < 50; i++)
        {
            _ui.Pointer.Scroll(new Vector2(0, -1));
            _host.Step();
        }
        var end = ListedEntries();
        Assert.Equal("Option39", end[^1]);
        // A window of n rows that ends at row 42 starts at 42 - n + 1, which is 43 - n: with 30
        // rows the title would read 13-42.
        Assert.Equal($"Debug options  {43 - end.Count}-42 of 42", _ui.ReadText("DebugOptionsTitle"));
        _ui.Click("Option39");

        // One large turn the other way goes far past the top, and the window must stop at the
        // first row.
        _ui.Pointer.Scroll(new Vector2(0, 60));
        _host.Step();
        Assert.Equal("Category: First", ListedEntries()[0]);
    }

    [Fact]
    public void FramesAllocateNothingWhetherTheListIsHiddenOrShown()
    {
        for (var i = 0; i < 12; i++) DebugOptions.Add("Option" + i, () => { }, "Cheats");
        // The first press shows the list and the second hides it, so the shown state is measured
        // first. The toggles happen outside the measured frames, because building or removing the
        // canvas may allocate.
        PressToggleKey();
        Assert.Equal(0, AllocatedOverFrames());
        PressToggleKey();
        Assert.Equal(0, AllocatedOverFrames());
        Assert.DoesNotContain(UISystem.Canvases, c => c.Name == "DebugOptionsCanvas");
    }

    [Fact]
    public void TheListSurvivesSceneLoadsAndAResetStartsWithoutIt()
    {
        _host.Register("Island", _ => new GameObject("Ground"));
        DebugOptions.Add("Reload", () => _ran.Add("reload"));
        PressToggleKey();
        _host.Load("Island");
        _host.Step();
        _ui.Click("Reload");
        Assert.Equal(["reload"], _ran);

        // The reset drops the options, the visible flag and the installed overlay, so the option
        // is added and the overlay installed again before the key is pressed. The scene load
        // above, in contrast, leaves all of them in place.
        EngineLoop.Reset(_host.Clock);
        EngineLoop.Boot(_host.Clock);
        Assert.False(DebugOptions.IsVisible);
        Assert.Empty(DebugOptions.Options);
        DebugOptions.Add("Reload", () => _ran.Add("reload"));
        var again = DebugOptionsOverlay.Install();
        Assert.NotSame(_overlay, again);
        var ui = new UiDriver(_host);
        ui.Pointer.PressKey(DebugOptionsOverlay.ToggleKey);
        _host.Step();
        ui.Click("Reload");
        Assert.Equal(["reload", "reload"], _ran);
    }

    /// <summary>
    /// Takes two frames: the key counts as newly pressed for one frame only, and it has to be
    /// released before a later call can press it anew.
    /// </summary>
    private void PressToggleKey()
    {
        _ui.Pointer.PressKey(DebugOptionsOverlay.ToggleKey);
        _host.Step();
        _ui.Pointer.ReleaseKey(DebugOptionsOverlay.ToggleKey);
        _host.Step();
    }

    /// <summary>Names of the panel's shown rows below the title, top to bottom.</summary>
    private List<string> ListedEntries()
    {
        var panel = _ui.Find("DebugOptionsPanel").Transform;
        var names = new List<string>();
        foreach (var child in panel.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.Name != "DebugOptionsTitle") names.Add(child.GameObject.Name);
        return names;
    }

    /// <summary>
    /// Three unmeasured rounds let first-use work such as lazy setup allocate before the count
    /// starts. The counter covers only the current thread, so work on other threads does not
    /// disturb the result.
    /// </summary>
    private long AllocatedOverFrames()
    {
        for (var warm = 0; warm < 3; warm++) RunInputPhase();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++) RunInputPhase();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Calls the input steps directly instead of stepping the host, so allocations elsewhere in a
    /// frame are not counted. The order matters: the input state is updated before the UI and the
    /// overlay read it, and the canvases are prepared after both.
    /// </summary>
    private void RunInputPhase()
    {
        Engine.Input.Input.Update();
        UISystem.ProcessInput();
        _overlay.OnInput();
        UISystem.PrepareFrame();
    }

    private sealed class CheatOptions(List<string> ran)
    {
        public void AddGems() => ran.Add("gems");
    }
}
