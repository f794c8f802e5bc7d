using System.Globalization;
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements;

/// <summary>
/// The sub-panel of one ad unit: buttons that call its controller (banners also hide and destroy), a log of the calls
/// and their callbacks, and the unit's live status block. Its header tells whether the unit is ready.
/// </summary>
public class AdvertisementsControllerFoldout<T> : IVisualElement
    where T : class, IAdResult
{
    /// <summary>The placement the unit's buttons pass to the controller.</summary>
    public const string Placement = "default";

    private const float DimmedOpacity = 0.8f;

    private readonly AdvertisementsFoldout _source;
    private readonly string _nameString;
    private IElementFactory? _factory;
    private Foldout? _foldout;
    private ILogFoldout? _logPanel;
    private AdUnitControllerStatus<T>? _status;

    public AdvertisementsControllerFoldout(AdvertisementsFoldout source, string nameString)
    {
        _source = source;
        _nameString = nameString;
        if (Controller is null)
            Log.Error(Prefix + "] Controller was not returned");
    }

    public string NameString => _nameString;

    /// <summary>The unit's log; none before the element is built or for a unit without a controller.</summary>
    public ILogFoldout? LogPanel => _logPanel;

    public AdUnitControllerStatus<T>? Status => _status;

    /// <summary>Real time since start-up as "(t=12.34s)".</summary>
    public static string RealtimeSinceStartup =>
        "(t=" + Time.RealtimeSinceStartup.ToString("F2", CultureInfo.InvariantCulture) + "s)";

    private static IAdvertisementsService? Service => Core.GetService<IAdvertisementsService>();

    private static AdUnitController<T>? Controller => Service?.GetAdUnitController<T>() as AdUnitController<T>;

    private string Prefix => "[" + GetType().Name + ":" + typeof(T).Name;

    public static implicit operator VisualElement?(AdvertisementsControllerFoldout<T> panel) => panel?.GetVisualElement();

    /// <summary>Builds the sub-panel once; later calls return the same foldout.</summary>
    public VisualElement? GetVisualElement()
    {
        if (_foldout is not null)
            return _foldout;
        if (_source.Factory is not { } parent)
        {
            Log.Error("no source IElementFactory");
            return null;
        }

        _factory = parent.GetSubFactory(_nameString);
        _foldout = _factory.Foldout!;
        // Without a controller there is nothing to call or to watch: the unit is listed by name only.
        if (Controller is not { } controller)
            return _foldout;
        var fill = _source.Fill!;

        _logPanel = _factory.AddLogFoldout("Logs");
        var autoPrepare = false;
        if (Core.Config?.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey) is not { } node)
        {
            Log.Error(Prefix + "] Config node was not returned");
            Log.Error(Prefix + "] Ad unit config was not returned");
        }
        else
        {
            autoPrepare = node.GetConfigForAdUnit<T>().autoPrepare;
        }

        var log = _logPanel;
        _factory.AddButton("Show()", () =>
        {
            log.LogSent("Called: Show(OnShowResult,\"" + Placement + "\");");
            controller.Show(fill.Guard<T>(OnShowResult), Placement);
        });
        var prepare = _factory.AddButton("Prepare()", () =>
        {
            log.LogSent("Called: .Prepare(OnPrepare,\"" + Placement + "\");");
            controller.Prepare(fill.Guard<bool>(OnPrepare), Placement);
        });
        if (autoPrepare)
            prepare.style.opacity = DimmedOpacity;
        _factory.AddLabel("Auto prepare: " + (autoPrepare ? "Enabled" : "Disabled"));
        if (string.Equals(_nameString, "Banner", StringComparison.Ordinal))
        {
            _factory.AddLabel("Hide:");
            _factory.AddButton("Hide()", () =>
            {
                log.LogSent("Called: Hide();");
                (controller as IBannerController)?.Hide();
            });
            _factory.AddButton("Destroy()", () =>
            {
                log.LogSent("Called: Destroy()");
                (controller as IBannerController)?.Destroy();
            });
        }

        // Appended again: the log moves below the buttons and labels.
        _factory.Add(_logPanel.GetVisualElement());
        _status = new AdUnitControllerStatus<T>(_factory, _foldout, false);
        Action<AdState> titleUpdate = UpdateTitle;
        fill.Add(() => controller.StateChanged += titleUpdate, () => controller.StateChanged -= titleUpdate);
        UpdateTitle(AdState.Default);
        _factory.Add(_status.content);
        return _foldout;
    }

    private void UpdateTitle(AdState state)
    {
        if (_foldout is not null && _status is not null)
            _foldout.text = _nameString + " " + (_status.IsReady ? "Ready" : "");
    }

    private void OnPrepare(bool ready) =>
        _logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "PrepareResult Callback for {0} Ready : {1} {2}", _nameString, ready, RealtimeSinceStartup));

    private void OnShowResult(T result)
    {
        if (result is IRewardedAdResult rewarded)
        {
            _logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "ShowResult Callback: {0} WasRewarded:{1} Result: {2} {3}",
                _nameString, rewarded.WasRewarded, result, RealtimeSinceStartup));
            return;
        }

        _logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "ShowResult Callback for {0} Result: {1} {2}", _nameString, result, RealtimeSinceStartup));
    }
}
