using System.Collections;
using System.Globalization;
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements;

/// <summary>
/// A fading log of one ad unit's controller events: every event the controller for <typeparamref name="T"/>
/// raises becomes a time-stamped line, and each line flashes the log back to full opacity. Lines are taken only
/// while <see cref="update"/> holds, which can follow a foldout's expanded state. The panels use the factory's log
/// widget instead; this one is for a build's own panels. It does not append itself: add <see cref="root"/>.
/// Disposing stops the fade and leaves the controller's events.
/// </summary>
public sealed class AdUnitControllerLogFoldout<T> : IDisposable
    where T : class, IAdResult
{
    public const string headerFormat = "Logs ({0})";
    public const float MinimumLogOpacity = LogFoldout.MinimumLogOpacity;
    public const float LogFadeSpeed = LogFoldout.LogFadeSpeed;
    public const string LeftArrow = LogFoldout.LeftArrow;
    public const string RightArrow = LogFoldout.RightArrow;

    private readonly List<Action> _unsubscribe = [];
    private CancellationTokenSource _cts = new();
    private Button? _clearButton;

    public AdUnitControllerLogFoldout(IElementFactory fact, Foldout? parent, bool startOpen)
    {
        ArgumentNullException.ThrowIfNull(fact);
        if (parent is not null)
            AttachToFoldoutWIthUpdates(parent);
        root = fact.GetSubFoldout(Header);
        root.value = startOpen;
        factory = fact.GetFactory(root);
        root.style.opacity = MinimumLogOpacity;
        Clear();
        if (Core.GetService<IAdvertisementsService>()?.GetAdUnitController<T>() is AdUnitController<T> controller)
            Subscribe(controller);
    }

    /// <summary>A factory over <see cref="root"/>.</summary>
    public IElementFactory factory { get; }

    public Foldout root { get; }

    public int logCount { get; private set; }

    /// <summary>Lines are taken and the fade runs only while this is true; it follows the attached foldout.</summary>
    public bool update { get; set; } = true;

    private string Header => string.Format(CultureInfo.InvariantCulture, headerFormat, logCount);

    public void LogIncoming(string message) => Log(LeftArrow + message);

    public void LogSent(string message) => Log(RightArrow + message);

    public void Log(string message)
    {
        if (!update)
            return;
        logCount++;
        var row = new VisualElement();
        row.style.flexDirection = FlexDirection.Row;
        row.style.marginLeft = -10;
        row.style.marginTop = -5;
        var time = new Label(string.Format(CultureInfo.InvariantCulture, "{0:F3}s", Time.RealtimeSinceStartup));
        time.style.fontSize = 9;
        time.style.width = 40;
        // The time keeps its width beside a long message, which wraps instead.
        time.style.flexShrink = 0;
        row.Add(time);
        row.Add(factory.GetLabel(message));
        root.Add(row);
        root.text = Header;
        _cts.Cancel();
        _cts.Dispose();
        _cts = new CancellationTokenSource();
        Core.EngineHost?.StartRoutine(Fade(root, _cts.Token));
    }

    /// <summary>Removes every line; the header keeps its count. The first call puts the "Clear" button into the header.</summary>
    public void Clear()
    {
        root.Clear();
        if (_clearButton is not null)
            return;
        _clearButton = factory.GetButton("Clear", Clear);
        _clearButton.style.height = 22;
        root.header.Add(_clearButton);
    }

    /// <summary>From now on <see cref="update"/> follows the expanded state of <paramref name="foldout"/>.</summary>
    public void AttachToFoldoutWIthUpdates(Foldout foldout)
    {
        ArgumentNullException.ThrowIfNull(foldout);
        update = true;
        foldout.RegisterValueChangedCallback(change => update = change.newValue);
    }

    /// <summary>Once per frame from full opacity down to the resting one; a cancelled token or a closed log ends it.</summary>
    public IEnumerator Fade(VisualElement element, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!update)
            yield break;
        var opacity = 1f;
        while (opacity > MinimumLogOpacity && !token.IsCancellationRequested && TrySetOpacity(element, opacity))
        {
            opacity -= LogFadeSpeed * Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    // A fade is decoration: a failure ends it quietly.
    private static bool TrySetOpacity(VisualElement element, float opacity)
    {
        try
        {
            element.style.opacity = opacity;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var leave in _unsubscribe)
            leave();
        _unsubscribe.Clear();
        _cts.Cancel();
        _cts.Dispose();
    }

    private void Subscribe(AdUnitController<T> controller)
    {
        Action ready = () => LogIncoming("Ready event");
        Action showing = () => LogIncoming("Showing event");
        Action clicked = () => LogIncoming("Clicked event");
        Action willShow = () => LogIncoming("WillShow event");
        Action showFailed = () => LogIncoming("ShowFailed event");
        Action prepareFailed = () => LogIncoming("PrepareFailed event");
        Action<T> finished = result => Log(result is IRewardedAdResult rewarded
            ? string.Format(CultureInfo.InvariantCulture, "Finished Success:{0} Rewarded:{1} Clicked:{2} \n{3}", rewarded.WasSuccess, rewarded.WasRewarded, rewarded.WasClicked, result.ProviderType?.Name)
            : string.Format(CultureInfo.InvariantCulture, "Finished Success:{0} Clicked:{1}  \n{2}", result.WasSuccess, result.WasClicked, result.ProviderType?.Name));
        controller.Ready += ready;
        controller.Showing += showing;
        controller.Clicked += clicked;
        controller.WillShow += willShow;
        controller.ShowFailed += showFailed;
        controller.PrepareFailed += prepareFailed;
        controller.Finished += finished;
        _unsubscribe.Add(() =>
        {
            controller.Ready -= ready;
            controller.Showing -= showing;
            controller.Clicked -= clicked;
            controller.WillShow -= willShow;
            controller.ShowFailed -= showFailed;
            controller.PrepareFailed -= prepareFailed;
            controller.Finished -= finished;
        });
    }
}
