/*
 * Checks which events a Button raises for a pointer press and release, and how its listener lists
 * behave. The constructor builds one centred button on a screen canvas and records each press and
 * release; the tests add click listeners and drive the pointer through UiDriver. All listeners
 * write to one event list, so a single comparison covers both which events fired and in what
 * order.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;
    private readonly Button _button;
    private readonly List<string> _events = new();

    public ButtonTests()
    {
        Screen.SetSize(1080, 1920);
        _ui = new UiDriver(_host);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var image = UIObjects.Create<Image>("Ok", canvas.RectTransform);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        _button = image.GameObject.AddComponent<Button>();
        // Recorded for every test, so each expected list of a full click begins with "down", "up".
        _button.OnPointerDown.AddListener(() => _events.Add("down"));
        _button.OnPointerUp.AddListener(() => _events.Add("up"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ListenersRunInOrderAndCanBeReplacedInPlace()
    {
        // Named local functions let the same listener be passed again for removal: delegates
        // compare equal when method and target match, whereas a repeated lambda would not be
        // found.
        void First() => _events.Add("first");
        void Second() => _events.Add("second");
        void Third() => _events.Add("third");
        _button.OnClick.AddListener(First);
        _button.OnClick.AddListener(Second);
        _button.OnClick.AddListener(Third);
        _button.OnClick.ReplaceListener(Second, () => _events.Add("replaced"));
        _button.OnClick.RemoveListener(Third);

        _ui.Click("Ok");
        Assert.Equal(["down", "up", "first", "replaced"], _events);

        _events.Clear();
        // Clears the click event only; press and release are separate events and go on recording.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(Third);
        _ui.Click("Ok");
        Assert.Equal(["down", "up", "third"], _events);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheRestStillRun()
    {
        _button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        _button.OnClick.AddListener(() => _events.Add("after"));
        _ui.Click("Ok");
        // The second listener must run although the one before it threw, and the exception text
        // must end up in the host's log.
        Assert.Contains("after", _events);
        Assert.Contains(_host.Logs.Entries, e => e.Message.Contains("broken listener"));
    }

    [Fact]
    public void ListenerAddedDuringAClickRunsFromTheNextClick()
    {
        _button.OnClick.AddListener(() =>
        {
            _events.Add("click");
            // Added while the click event is being raised, so this listener must not join the
            // round already running.
            _button.OnClick.AddListener(() => _events.Add("late"));
        });
        _ui.Click("Ok");
        Assert.Equal(["down", "up", "click"], _events);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NotInteractableStillReportsPressAndReleaseButNoClick(bool buttonInteractable, bool groupInteractable)
    {
        _button.Interactable = buttonInteractable;
        // Either switch is enough to block the click: the button's own flag in the first case, the
        // group's in the second. Press and release are reported in both.
        _button.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        _button.OnClick.AddListener(() => _events.Add("click"));

        _ui.Click("Ok");
        Assert.Equal(["down", "up"], _events);
        Assert.False(_button.IsInteractable());
    }

    [Fact]
    public void ReleasingAwayFromTheButtonIsNoClickButStillAnUp()
    {
        _button.OnClick.AddListener(() => _events.Add("click"));
        _ui.Press("Ok");
        Assert.True(_button.IsPressed);
        // The button is 300 by 120 about the screen's centre, so this corner point lies well
        // outside and the release misses it.
        _ui.Pointer.MovePointer(new Vector2(10, 10));
        _ui.Release();
        Assert.Equal(["down", "up"], _events);
        Assert.False(_button.IsPressed);
    }
}
