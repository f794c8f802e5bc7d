/*
 * Tests MenuService on two bare menus, without starting the full game. The constructor builds a
 * pause service, the menu service and both menus, then logs every appear and disappear into
 * _calls. The tests call the service and check that log, the canvas groups, the time scale and the
 * error output.
 */
using Engine;
using Engine.Logging;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class MenuServiceTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _calls = new();
    private MenuService _menus = null!;
    private FirstMenu _first = null!;
    private SecondMenu _second = null!;

    /// <summary>
    /// Show picks a menu by its type, so two empty types are enough to tell the menus apart.
    /// </summary>
    public sealed class FirstMenu : BaseMenu;

    public sealed class SecondMenu : BaseMenu;

    public MenuServiceTests()
    {
        _game.Host.Load(() =>
        {
            new GameObject("PauseService").AddComponent<PauseService>();
            _menus = new GameObject("MenuService").AddComponent<MenuService>();
            var first = new GameObject("First");
            first.AddComponent<CanvasGroup>();
            _first = first.AddComponent<FirstMenu>();
            var second = new GameObject("Second");
            second.AddComponent<CanvasGroup>();
            _second = second.AddComponent<SecondMenu>();
            // Only the first menu may stop time, which lets a test tell from the time scale which
            // of the two is in effect.
            _second.canStopTime = false;
            _menus.menuArray = [_first, _second];
        });
        // Subscribed after the load, so _calls holds only what the tests themselves trigger, apart
        // from nothing raised during setup.
        _first.OnAppear += () => _calls.Add("A appear");
        _first.OnDisappear += () => _calls.Add("A disappear");
        _second.OnAppear += () => _calls.Add("B appear");
        _second.OnDisappear += () => _calls.Add("B disappear");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Showing_a_menu_hides_the_active_one_first_and_sets_the_groups()
    {
        _menus.Show<FirstMenu>();
        Assert.Equal(0f, Time.TimeScale);

        _menus.Show<SecondMenu>();

        // The old menu's disappear must come before the new one's appear, so the two are never
        // announced as shown together.
        Assert.Equal(["A appear", "A disappear", "B appear"], _calls);
        Assert.Same(_second, _menus.activeMenu);
        var firstGroup = _first.GetComponent<CanvasGroup>()!;
        var secondGroup = _second.GetComponent<CanvasGroup>()!;
        // A hidden menu must also stop blocking raycasts; an invisible group that still caught
        // them would swallow clicks meant for the menu on show.
        Assert.Equal((0f, false, false), (firstGroup.Alpha, firstGroup.Interactable, firstGroup.BlocksRaycasts));
        Assert.Equal((1f, true, true), (secondGroup.Alpha, secondGroup.Interactable, secondGroup.BlocksRaycasts));
        // Hiding the first menu gives time back, and the second does not stop it again.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Showing_the_active_menu_again_hides_and_reshows_it()
    {
        _menus.Show<SecondMenu>();
        // Drops the appear from the first Show, leaving just what the repeated call causes.
        _calls.Clear();

        _menus.Show<SecondMenu>();

        Assert.Equal(["B disappear", "B appear"], _calls);
    }

    [Fact]
    public void Hiding_with_no_active_menu_is_an_error()
    {
        _menus.HideActiveMenu();

        // Comparing the whole list also shows that building the menus logged nothing.
        Assert.Equal(["There is no active menu!"], _game.Logs.Messages);
        Assert.Equal(LogType.Error, _game.Logs.Entries[0].Type);
    }
}
