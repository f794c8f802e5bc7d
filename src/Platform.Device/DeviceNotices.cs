using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;

namespace Platform.Device;

/// <summary>
/// Short notices at the top of the screen for what a phone would do outside the app ("Would open ..."). They
/// stay for <see cref="ShowSeconds"/> of real time, also while the game is paused. Main thread.
/// </summary>
public sealed class DeviceNotices : Behaviour
{
    public const float ShowSeconds = 3f;
    private const int MaximumShown = 4;

    private readonly List<(Image Panel, float Remaining)> _shown = [];
    private readonly List<string> _history = [];

    /// <summary>Every notice shown since the device started, oldest first.</summary>
    public IReadOnlyList<string> History => _history;

    internal static DeviceNotices Create()
    {
        var canvas = DeviceUi.Overlay("DeviceNotices", sortingOffset: 10, abovePanels: true);
        return canvas.GameObject.AddComponent<DeviceNotices>();
    }

    public void Show(string message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        Debug.Log("[Device] " + message);
        Display(message);
    }

    /// <summary>Shows the notice without writing it to the log, for callers that log it in their own words.</summary>
    public void Display(string message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        _history.Add(message);
        if (_shown.Count == MaximumShown)
        {
            Destroy(_shown[0].Panel.GameObject);
            _shown.RemoveAt(0);
        }
        var panel = DeviceUi.Panel("Notice", GetComponent<RectTransform>()!, DeviceUi.Ink.WithAlpha(0.9f));
        panel.RaycastTarget = false;
        DeviceUi.Label("Text", panel.RectTransform, message, 30, Color.White).RectTransform.Stretch(24, 24, 8, 8);
        _shown.Add((panel, ShowSeconds));
        Arrange();
    }

    protected override void Update()
    {
        var changed = false;
        for (var i = 0; i < _shown.Count; i++)
        {
            var remaining = _shown[i].Remaining - Time.UnscaledDeltaTime;
            if (remaining > 0)
            {
                _shown[i] = (_shown[i].Panel, remaining);
                continue;
            }
            Destroy(_shown[i].Panel.GameObject);
            _shown.RemoveAt(i--);
            changed = true;
        }
        if (changed) Arrange();
    }

    private void Arrange()
    {
        for (var i = 0; i < _shown.Count; i++)
            _shown[i].Panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40 - i * 140), new Vector2(1000, 124));
    }
}
