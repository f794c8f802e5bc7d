/*
 * Draws one house ad on its own overlay canvas and turns taps into event names and data for the
 * callback given at opening. Open creates the component, fills its fields and builds either the
 * banner strip or a full-screen page; after that, Update adds up the open time and refreshes the
 * countdown. WebViewAds keeps the open panels: the close button merely sends "hidden", and the
 * handler there calls Close and drops the panel from its table. Close cuts the callback before it
 * destroys the object, and OnDestroy releases the creative's texture.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.UI;
using Platform.Device;

namespace Platform.Android.CrossPromotion;

/// <summary>
/// A web-view ad drawn as the device draws its native ads. The banner is a strip at the bottom of the screen; a
/// full-screen page covers the game in the page's colour with its title, its picture (or a video placeholder), the
/// install button and close, a rewarded page a countdown, a split page one tile per app, more games one row per
/// game. Taps are handed on as the page's events; the countdown runs on real time.
/// </summary>
public sealed class HouseAdPanel : Behaviour
{
    public const string InstallButtonName = "InstallButton";
    public const string CloseButtonName = "CloseButton";
    public const string CountdownName = "Countdown";
    public const string TilePrefix = "Tile_";
    public const string GamePrefix = "Get_";
    public const string InstalledMarkPrefix = "Installed_";
    public const int MaximumPictureBytes = 8 * 1024 * 1024;
    /// <summary>
    /// Apps past these limits get no tile or row and are left out of impressions, as both come from
    /// ShownApps: of 9 apps, a split page shows 6 and more games 8.
    /// </summary>
    private const int MaximumTiles = 6;
    private const int MaximumGames = 8;
    /// <summary>
    /// Lower case with the dot, since Creative lowers the extension before comparing, so ".PNG"
    /// matches too.
    /// </summary>
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Null until Open sets it and again after Close; the buttons call it with "?.", so a late tap
    /// reports nothing.
    /// </summary>
    private Action<string, string>? _send;
    private Text? _countdown;
    private Texture? _creative;
    private string _dataDirectory = "";

    public string AdId { get; private set; } = "";

    public HouseAdKind Kind { get; private set; }

    public HouseAdContent Content { get; private set; } = HouseAdContent.Read(HouseAdKind.Interstitial, null, null, "");

    /// <summary>
    /// Stays null on split and more-games pages, whose tiles and rows carry their own buttons.
    /// </summary>
    public Button? InstallButton { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>Whether the creative is drawn as its picture rather than as a placeholder.</summary>
    public bool ShowsPicture { get; private set; }

    public double OpenSeconds { get; private set; }

    /// <summary>The apps that have a tile or a row on the page, in page order.</summary>
    public IReadOnlyList<HouseAdApp> ShownApps => Content.Apps.Take(Kind == HouseAdKind.MoreGames ? MaximumGames : MaximumTiles).ToArray();

    /// <summary>
    /// Turns true just when the countdown text changes: with 5 reward seconds, false at 4.9 and
    /// true from 5.0.
    /// </summary>
    public bool RewardEarned => OpenSeconds >= Content.RewardSeconds;

    internal static HouseAdPanel Open(HouseAdKind kind, string adId, HouseAdContent content, string dataDirectory, Action<string, string> send)
    {
        // The banner gets the lower sorting offset and stays out of the layer above panels, so a
        // full-screen page covers it.
        var canvas = DeviceUi.Overlay("HouseAd_" + kind, sortingOffset: kind == HouseAdKind.Banner ? -5 : 0, abovePanels: kind != HouseAdKind.Banner);
        var panel = canvas.GameObject.AddComponent<HouseAdPanel>();
        panel.Kind = kind;
        panel.AdId = adId;
        panel.Content = content;
        panel._dataDirectory = dataDirectory;
        panel._send = send;
        // The builders read Content and the data directory at once, so the fields must be filled
        // before this.
        if (kind == HouseAdKind.Banner) panel.BuildBanner(canvas.RectTransform);
        else panel.BuildFullScreen(canvas.RectTransform);
        return panel;
    }

    /// <summary>
    /// Reports nothing itself: a caller that needs "hidden" sends it. A second call does no harm,
    /// as a destroyed panel is skipped.
    /// </summary>
    internal void Close()
    {
        _send = null;
        if (!IsDestroyed) Destroy(GameObject);
    }

    /// <summary>
    /// Keeps the panel and its content alive for a hidden banner; the next ShowBanner closes it and
    /// opens a new one.
    /// </summary>
    internal void SetVisible(bool visible) => GameObject.SetActive(visible);

    protected override void Update()
    {
        OpenSeconds += Time.UnscaledDeltaTime;
        if (_countdown is not null) _countdown.Value = CountdownText();
    }

    protected override void OnDestroy()
    {
        if (_creative is not null) Destroy(_creative);
        _creative = null;
    }

    private void BuildFullScreen(RectTransform root)
    {
        var ink = DeviceUi.InkOn(Content.Color);
        CloseButton = DeviceUi.FullScreenFrame(root, Content.Color, Content.Title, ink, CloseButtonName, Hide);
        // Stands before the early returns below, so a rewarded split page gets its countdown as
        // well.
        if (Kind == HouseAdKind.Rewarded)
        {
            _countdown = DeviceUi.Label(CountdownName, root, CountdownText(), 44, ink);
            _countdown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(1000, 80));
        }
        // Must be tested before the app count, since a more-games page also lists its games in
        // Content.Apps and would be drawn as tiles.
        if (Kind == HouseAdKind.MoreGames)
        {
            BuildGameList(root, ink);
            return;
        }
        if (Content.Apps.Count > 0)
        {
            BuildTiles(root);
            return;
        }
        Creative(root, new Vector2(0, 60), new Vector2(900, 1000));
        // The data here is the word "click", while the banner's button sends empty data and a tile
        // sends JSON.
        InstallButton = DeviceUi.Button(InstallButtonName, root, Content.ButtonLabel, ink, Content.Color, () => _send?.Invoke("click", "click"));
        DeviceUi.RectOf(InstallButton).Place(new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(800, 160));
    }

    private void BuildBanner(RectTransform root)
    {
        var strip = DeviceUi.Panel("Banner", root, DeviceUi.Surface).RectTransform;
        strip.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(1040, 170));
        // The strip is 1040 wide, so its left edge lies at -520 from the centre; a 220 wide
        // creative centred at -390 starts at -500 and leaves a margin of 20.
        Creative(strip, new Vector2(-390, 0), new Vector2(220, 150));
        DeviceUi.Label("Title", strip, Content.Title, 40, DeviceUi.Ink, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(DeviceUi.Centre, new Vector2(60, 0), new Vector2(520, 150));
        InstallButton = DeviceUi.Button(InstallButtonName, strip, Content.ButtonLabel, Content.Color, DeviceUi.InkOn(Content.Color), () => _send?.Invoke("click", ""));
        DeviceUi.RectOf(InstallButton).Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 110));
    }

    /// <summary>A split page: one tile per promoted app, each clicked on its own with that app's links.</summary>
    private void BuildTiles(RectTransform root)
    {
        var row = 0;
        foreach (var app in ShownApps)
        {
            var tile = DeviceUi.Button(TilePrefix + app.Id, root, app.Label, DeviceUi.Surface, DeviceUi.Ink, () => _send?.Invoke("click", HouseAdEvents.SplitClick(app)));
            // Tiles are 200 high and 230 apart, which leaves 30 between them: the first sits at
            // -460, the second at -690, the sixth at -1610.
            DeviceUi.RectOf(tile).Place(new Vector2(0.5f, 1), new Vector2(0, -460 - row++ * 230), new Vector2(900, 200));
        }
    }

    private void BuildGameList(RectTransform root, Color ink)
    {
        var row = 0;
        foreach (var app in ShownApps)
        {
            var line = UIObjects.Create("Game_" + app.Id, root);
            line.Place(new Vector2(0.5f, 1), new Vector2(0, -460 - row++ * 160), new Vector2(900, 140));
            DeviceUi.Label("Name", line, app.Label, 38, ink, TextAnchor.MiddleLeft).RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 130));
            var installed = Content.Installed.Contains(app.Id, StringComparer.Ordinal);
            if (installed)
                DeviceUi.Label(InstalledMarkPrefix + app.Id, line, "Installed", 30, ink, bold: true).RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-260, 0), new Vector2(200, 110));
            // "Play" and "Get" report the same click event; only the label depends on the
            // installed list.
            var button = DeviceUi.Button(GamePrefix + app.Id, line, installed ? "Play" : "Get", ink, Content.Color, () => _send?.Invoke("click", HouseAdEvents.MoreGamesClick(app)));
            DeviceUi.RectOf(button).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(240, 110));
        }
        if (row == 0)
            DeviceUi.Label("Empty", root, "No games to show.", 40, ink).RectTransform.Place(DeviceUi.Centre, Vector2.Zero, new Vector2(900, 200));
    }

    /// <summary>The creative: its picture when it is a PNG or JPEG the device may read, else the engine's video placeholder.</summary>
    private void Creative(RectTransform parent, Vector2 position, Vector2 size)
    {
        var image = UIObjects.Create<Image>("Creative", parent);
        image.RectTransform.Place(DeviceUi.Centre, position, size);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        if (Content.AssetPath is null)
        {
            image.Color = DeviceUi.Muted;
            DeviceUi.Label("CreativeName", image.RectTransform, "No creative", 34, DeviceUi.Ink).RectTransform.Stretch(10, 10, 10, 10);
            return;
        }
        // The extension is checked first, so LoadPicture and its warnings run only for picture
        // names. A failed load falls through to the placeholder.
        if (PictureExtensions.Contains(Path.GetExtension(Content.AssetPath).ToLowerInvariant()) && LoadPicture() is { } picture)
        {
            _creative = picture;
            ShowsPicture = true;
        }
        else
        {
            _creative = PlayPlaceholder(image.GameObject, size, Path.GetFileName(Content.AssetPath));
        }
        image.Sprite = _creative.CreateSprite("HouseAd_" + AdId);
    }

    /// <summary>
    /// Gives null after a failed read or a failed decode, each with a warning that names the file
    /// without its folder.
    /// </summary>
    private Texture2D? LoadPicture()
    {
        var name = Path.GetFileName(Content.AssetPath);
        if (!SandboxedFile.TryRead(Content.AssetPath, _dataDirectory, MaximumPictureBytes, out var bytes, out var problem))
        {
            Debug.LogWarning($"[Device] The creative {name} is not shown: {problem}.");
            return null;
        }
        var picture = Texture2D.FromImage(bytes, "HouseAd " + name);
        if (picture is null) Debug.LogWarning($"[Device] The creative {name} is not a picture the device can draw.");
        return picture;
    }

    /// <summary>The stand-in player runs a clip named after the creative; the file itself is never opened.</summary>
    private static RenderTexture PlayPlaceholder(GameObject owner, Vector2 size, string clipName)
    {
        // Half the drawn size, but at least 16 a side: the 900 by 1000 page creative gives 450 by
        // 500, the banner's 220 by 150 gives 110 by 75.
        var width = Math.Max(16, (int)(size.X / 2));
        var height = Math.Max(16, (int)(size.Y / 2));
        var target = new RenderTexture(width, height) { Name = owner.Name + " video" };
        var player = owner.AddComponent<VideoPlayer>();
        player.Source = VideoSource.VideoClip;
        player.RenderMode = VideoRenderMode.RenderTexture;
        player.TargetTexture = target;
        player.IsLooping = true;
        player.Clip = new VideoClip(clipName, VideoPlayer.DefaultClipLength, width, height);
        return target;
    }

    private string CountdownText()
    {
        // Rounding up keeps "1 s" until the time is really over: 5 - 4.2 = 0.8 shows 1, and zero
        // or less is the moment RewardEarned turns true.
        var left = Math.Ceiling(Content.RewardSeconds - OpenSeconds);
        return left <= 0 ? "Reward earned" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>
    /// The reward is judged at the tap on close; the panel itself goes only when the receiver of
    /// "hidden" calls Close.
    /// </summary>
    private void Hide() => _send?.Invoke("hidden", Kind == HouseAdKind.Rewarded ? (RewardEarned ? "true" : "false") : "");
}
