/*
 * Draws a simulated ad with the device's own UI and reports what the user does with it. Open
 * creates the overlay canvas, sets the panel's state and then builds the layout for its kind: a
 * banner strip, a list of games or a card with the creative. The buttons change nothing
 * themselves; they pass an event name and a data text to the callback given to Open. Taking the
 * panel away is left to whoever opened it, through Close, which also removes the picture the panel
 * registered. Update counts the open time that decides the reward.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Engine.UI;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// A web-view ad drawn as a house-ad panel: the page's title and the creative's picture (or a video
/// placeholder), with the buttons the page would have. The banner sits at the bottom of the screen; the other
/// units cover it. A rewarded ad grants its reward once it was open for <see cref="RewardSeconds"/> of real time.
/// </summary>
public sealed class HouseAdPanel : Behaviour
{
    public const float RewardSeconds = 5f;

    private Action<string, string>? _send;
    private Text? _closeLabel;
    private string? _spriteName;

    public string AdId { get; private set; } = "";

    public HouseAdKind Kind { get; private set; }

    public HouseAdContent Content { get; private set; } = HouseAdContent.Read(null, null);

    public Button? InstallButton { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Sum of the unscaled frame times Update has seen, so a changed time scale neither slows nor
    /// speeds up the reward.
    /// </summary>
    public float OpenSeconds { get; private set; }

    public bool RewardEarned => OpenSeconds >= RewardSeconds;

    internal static HouseAdPanel Open(HouseAdKind kind, string adId, HouseAdContent content, Action<string, string> send)
    {
        var canvas = DeviceUi.Overlay("HouseAd_" + kind, sortingOffset: kind == HouseAdKind.Banner ? -5 : 0);
        var panel = canvas.GameObject.AddComponent<HouseAdPanel>();
        // The state must be set before Build, which picks the layout by Kind and reads Content and
        // AdId for the title and picture.
        panel.Kind = kind;
        panel.AdId = adId;
        panel.Content = content;
        panel._send = send;
        panel.Build(canvas.RectTransform);
        return panel;
    }

    internal void Close()
    {
        // Clearing the name and checking IsDestroyed let Close run twice: the second call neither
        // removes the sprite nor destroys the object again.
        if (_spriteName is not null) SpriteAtlas.Remove(_spriteName);
        _spriteName = null;
        if (!IsDestroyed) Destroy(GameObject);
    }

    internal void SetVisible(bool visible) => GameObject.SetActive(visible);

    protected override void Update()
    {
        OpenSeconds += Time.UnscaledDeltaTime;
        if (Kind != HouseAdKind.Rewarded || _closeLabel is null) return;
        // Rounding up keeps the countdown from showing 0 early: after 3.2 s, 1.8 s remain and the
        // label says 2 s; from 5 s on it says "Close".
        _closeLabel.Value = RewardEarned ? "Close" : $"Reward in {Math.Ceiling(RewardSeconds - OpenSeconds).ToString(CultureInfo.InvariantCulture)} s";
    }

    private void Build(RectTransform root)
    {
        if (Kind == HouseAdKind.Banner)
        {
            BuildBanner(root);
            return;
        }
        DeviceUi.Fill("Backdrop", root, DeviceUi.Ink);
        var card = DeviceUi.Panel("Card", root, DeviceUi.Surface).RectTransform;
        card.Stretch(40, 40, 120, 120);
        DeviceUi.Label("Title", card, Content.Title, 60, DeviceUi.Ink, bold: true).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 120));
        CloseButton = DeviceUi.Button("CloseButton", card, "Close", DeviceUi.Muted, DeviceUi.Ink, Hide);
        DeviceUi.RectOf(CloseButton).Place(new Vector2(1, 1), new Vector2(-24, -170), new Vector2(300, 90));
        _closeLabel = CloseButton.GetComponentInChildren<Text>();
        // The list has a button for each game, so this kind returns before the creative and the
        // single install button, and InstallButton stays null.
        if (Kind == HouseAdKind.MoreGames)
        {
            BuildGameList(card);
            return;
        }
        Creative(card, new Vector2(0, 60), new Vector2(900, 1100));
        InstallButton = DeviceUi.Button("InstallButton", card, "Install", DeviceUi.Primary, Color.White, () => _send?.Invoke("click", "click"));
        DeviceUi.RectOf(InstallButton).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(800, 130));
    }

    private void BuildBanner(RectTransform root)
    {
        var strip = DeviceUi.Panel("Banner", root, DeviceUi.Surface).RectTransform;
        strip.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(1040, 170));
        Creative(strip, new Vector2(-390, 0), new Vector2(220, 150));
        DeviceUi.Label("Title", strip, Content.Title, 40, DeviceUi.Ink, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(DeviceUi.Centre, new Vector2(60, 0), new Vector2(520, 150));
        InstallButton = DeviceUi.Button("InstallButton", strip, "Install", DeviceUi.Primary, Color.White, () => _send?.Invoke("click", ""));
        DeviceUi.RectOf(InstallButton).Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 110));
    }

    private void BuildGameList(RectTransform card)
    {
        var row = 0;
        foreach (var app in Content.Apps.Take(8))
        {
            var line = UIObjects.Create("Game_" + app, card);
            // The row index is used before it grows, so rows sit at -300, -460 and so on down to
            // -1420 for the eighth; afterwards row holds the number of rows drawn.
            line.Place(new Vector2(0.5f, 1), new Vector2(0, -300 - row++ * 160), new Vector2(900, 140));
            DeviceUi.Label("Name", line, app, 38, DeviceUi.Ink, TextAnchor.MiddleLeft).RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(620, 130));
            var installed = Content.Installed.Contains(app, StringComparer.Ordinal);
            var bundleId = app;
            // The click must say which game was chosen, so its data is JSON such as
            // {"type":"click","platformId":"com.example.game"}. Being installed changes only the
            // label; "Play" and "Get" send the same message.
            var button = DeviceUi.Button("Get_" + app, line, installed ? "Play" : "Get", DeviceUi.Primary, Color.White,
                () => _send?.Invoke("click", new JsonObject { ["type"] = "click", ["platformId"] = bundleId }.ToJsonString()));
            DeviceUi.RectOf(button).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(240, 110));
        }
        if (row == 0)
            DeviceUi.Label("Empty", card, "No games to show.", 40, DeviceUi.Ink).RectTransform.Place(DeviceUi.Centre, Vector2.Zero, new Vector2(900, 200));
    }

    /// <summary>The creative: its picture when it is one the device can decode, else a placeholder naming it.</summary>
    private void Creative(RectTransform parent, Vector2 position, Vector2 size)
    {
        var image = UIObjects.Create<Image>("Creative", parent);
        image.RectTransform.Place(DeviceUi.Centre, position, size);
        image.Color = DeviceUi.Muted;
        image.RaycastTarget = false;
        if (Content.AssetIsImage && TryShowPicture(image)) return;
        var name = Content.AssetPath is null ? "no creative" : "▶ " + Path.GetFileName(Content.AssetPath);
        DeviceUi.Label("CreativeName", image.RectTransform, name, 34, DeviceUi.Ink).RectTransform.Stretch(10, 10, 10, 10);
    }

    private bool TryShowPicture(Image image)
    {
        try
        {
            var name = "HouseAd_" + AdId;
            SpriteAtlas.RegisterImage(name, File.ReadAllBytes(Content.AssetPath!));
            // Stored only after RegisterImage has succeeded, so a failed read or decode leaves
            // nothing for Close to remove, and the image keeps its muted colour behind the
            // placeholder.
            _spriteName = name;
            image.SpriteName = name;
            image.Color = Color.White;
            image.PreserveAspect = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"[Device] The creative {Path.GetFileName(Content.AssetPath)} cannot be shown: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reports the close and leaves the panel open. A rewarded ad sends "true" or "false" for
    /// whether the reward was earned, so closing at 3 s sends "false"; the other kinds send an
    /// empty text.
    /// </summary>
    private void Hide()
    {
        var data = Kind == HouseAdKind.Rewarded ? (RewardEarned ? "true" : "false") : "";
        _send?.Invoke("hidden", data);
    }
}
