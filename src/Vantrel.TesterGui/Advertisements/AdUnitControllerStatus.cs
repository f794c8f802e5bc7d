using System.Globalization;
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements;

/// <summary>
/// The live status block of one ad unit: the active provider with the unit's readiness and state, and a row per
/// provider that prepares or shows that provider alone. It refreshes only while it is expanded and its sub-panel is open.
/// </summary>
public class AdUnitControllerStatus<T>
    where T : class, IAdResult
{
    /// <summary>Milliseconds between refreshes.</summary>
    public const int StatusRefreshTime = 100;

    public const float LabelOpacity = 0.7f;

    /// <summary>The placement passed to a single provider.</summary>
    public const string Placement = "testergui";

    public static readonly Color SelectedProviderColor = new(0.6f, 0.3f, 0.7f, 0.8f);

    private static readonly Color Unselected = new(1f, 0f, 0f, 0f);

    private readonly Dictionary<string, Label> _providerStatusLabels = new(StringComparer.Ordinal);
    private readonly AdUnitController<T>? _controller;
    private readonly Label _statusLine;

    public AdUnitControllerStatus(IElementFactory factory, Foldout? parent, bool startOpen)
    {
        ArgumentNullException.ThrowIfNull(factory);
        this.factory = factory;
        adUnitName = ShortUnitName(typeof(T));
        _controller = Core.GetService<IAdvertisementsService>()?.GetAdUnitController<T>() as AdUnitController<T>;
        content = factory.GetSubFoldout(StatusTitle);
        if (startOpen)
            content.value = true;
        if (parent is not null)
            AttachToFoldoutWIthUpdates(parent);
        _statusLine = factory.GetLabel("Controller status:");
        content.Add(_statusLine);
        foreach (var provider in _controller?.Providers ?? [])
            AddProviderRow(provider);
        factory.ExecuteEvery(Refresh, StatusRefreshTime);
        Refresh();
    }

    /// <summary>The status sub-foldout.</summary>
    public Foldout content { get; }

    public IElementFactory factory { get; }

    /// <summary>The unit's short name, as "Banner" for IBannerAdResult.</summary>
    public string adUnitName { get; }

    /// <summary>Refreshes run only while this is true; it follows the attached foldout.</summary>
    public bool update { get; set; } = true;

    /// <summary>Whether the unit's current provider is ready (read without the controller's no-provider log line).</summary>
    public bool IsReady => _controller?.CurrentProvider?.IsReady ?? false;

    private string StatusTitle =>
        string.Format(CultureInfo.InvariantCulture, "Controller Status {0} {1}", adUnitName, IsReady ? " Ready" : "");

    public static implicit operator VisualElement(AdUnitControllerStatus<T> status) => status?.content!;

    /// <summary>The result type's name without "Result", "Ad" and one leading "I": IMoreGamesAdResult gives MoreGames.</summary>
    public static string ShortUnitName(Type resultType)
    {
        ArgumentNullException.ThrowIfNull(resultType);
        var name = resultType.Name.Replace("Result", "", StringComparison.Ordinal).Replace("Ad", "", StringComparison.Ordinal);
        return name.StartsWith('I') ? name[1..] : name;
    }

    /// <summary>Refreshes from now on only while <paramref name="foldout"/> is expanded.</summary>
    public void AttachToFoldoutWIthUpdates(Foldout foldout)
    {
        ArgumentNullException.ThrowIfNull(foldout);
        update = true;
        foldout.RegisterValueChangedCallback(change => update = change.newValue);
    }

    private void AddProviderRow(IAdUnitProvider<T> provider)
    {
        var providerClass = provider.GetType();
        var nameLabel = factory.GetLabel(providerClass.Name.Replace("Provider", "", StringComparison.Ordinal).Replace(adUnitName, "", StringComparison.Ordinal));
        nameLabel.style.marginRight = Length.Percent(25);
        nameLabel.style.marginLeft = -2;
        nameLabel.style.opacity = LabelOpacity;
        _providerStatusLabels[providerClass.FullName ?? providerClass.Name] = nameLabel;

        var row = factory.GetRow("");
        row.Content.style.height = 20;
        var prepare = factory.GetButton("Prepare", () => provider.Prepare(Placement));
        SizeRowButton(prepare);
        var spacer = factory.GetLabel("");
        spacer.style.width = 5;
        var show = factory.GetButton("Show", () => provider.Show(Placement));
        SizeRowButton(show);
        row.Add(prepare);
        row.Add(spacer);
        row.Add(show);

        var providerStatus = factory.GetLabel("Status: ");
        providerStatus.style.paddingBottom = 30;
        content.Add(nameLabel);
        content.Add(row.Content);
        content.Add(providerStatus);
        factory.ExecuteEvery(() =>
        {
            if (content.value)
                providerStatus.text = string.Format(CultureInfo.InvariantCulture, "   Status: [{0}]\n   [Ready:{1}]", provider.State, provider.IsReady);
        }, StatusRefreshTime);
    }

    private static void SizeRowButton(Button button)
    {
        button.style.width = Length.Percent(47);
        button.style.height = 20;
    }

    private void Refresh()
    {
        if (!content.value || !update || _controller is null)
            return;
        content.text = StatusTitle;
        foreach (var label in _providerStatusLabels.Values)
            label.style.backgroundColor = Unselected;
        if (_controller.CurrentProvider is { } current)
        {
            var currentClass = current.GetType();
            _statusLine.text = "Active provider: [" + currentClass.Name.Replace(adUnitName, "", StringComparison.Ordinal).Replace("Provider", "", StringComparison.Ordinal) + "]"
                              + string.Format(CultureInfo.InvariantCulture, "\n[Ready:{0}] [State:{1}]", IsReady, _controller.State);
            if (_providerStatusLabels.TryGetValue(currentClass.FullName ?? currentClass.Name, out var selected))
                selected.style.backgroundColor = SelectedProviderColor;
            return;
        }

        _statusLine.text = string.Format(CultureInfo.InvariantCulture, "No active provider: [Null] [State:{0}]", _controller.State);
    }
}
