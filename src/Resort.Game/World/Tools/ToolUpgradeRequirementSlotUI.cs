using System.Globalization;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.World.Tools;

/// <summary>One cost line of an upgrade price: icon, "deposited/required", the add button and a tick once covered.</summary>
public sealed class ToolUpgradeRequirementSlotUI : Behaviour
{
    public Image? bgImage;
    public Image? icon;
    public Text? amountText;
    public Button? addButton;
    public GameObject? tickImage;
    public string? defaultBgSprite;
    public string? completedBgSprite;
    public Color notEnoughColor = new(1f, 0f, 0f, 1f);
    private int _required;
    private string? _iconSprite;
    private Action? _onAdd;

    public int Required => _required;

    /// <summary>The display name is taken for the line but not shown.</summary>
    public void Setup(string displayName, int required, string? iconSprite, Action? onAdd)
    {
        _required = required;
        _iconSprite = iconSprite;
        _onAdd = onAdd;
        // Added once, after the button's own click feedback, which must hear the click while the line is still open.
        addButton?.OnClick.RemoveListener(HandleAdd);
        addButton?.OnClick.AddListener(HandleAdd);
        Refresh(0, 0, false);
    }

    private void HandleAdd() => _onAdd?.Invoke();

    public void Refresh(int deposited, int available, bool locked)
    {
        if (icon is not null)
        {
            icon.Enabled = _iconSprite is not null;
            icon.SpriteName = _iconSprite;
        }
        var missing = deposited < _required;
        if (bgImage is not null) bgImage.SpriteName = missing ? defaultBgSprite : completedBgSprite;
        if (amountText is not null) amountText.Value = AmountText(deposited, available, _required, notEnoughColor);
        if (addButton is not null)
        {
            addButton.GameObject.SetActive(missing);
            addButton.Interactable = !locked && available > 0 && missing;
        }
        tickImage?.SetActive(!missing);
    }

    /// <summary>"deposited/required", the deposited number in the not-enough colour when what is owned cannot finish the line.</summary>
    public static string AmountText(int deposited, int available, int required, Color notEnoughColor)
    {
        var shortOfIt = deposited < required && (long)deposited + available < required;
        var depositedText = shortOfIt
            ? string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", notEnoughColor.ToHexRgb(), deposited)
            : deposited.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", depositedText, required);
    }
}
