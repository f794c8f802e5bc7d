/*
 * Builds one inventory slot as a tinted panel holding an icon and a count, then hands both
 * children to the InventorySlotUI component on the panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.World.Resources;

namespace Resort.Game.Content.Templates;

/// <summary>HUD pieces made at run time: the inventory row's slot.</summary>
public static class HudTemplates
{
    public const string InventorySlotName = "InventorySlot";
    public static readonly Vector2 SlotSize = new(150, 72);

    /// <summary>150×72: a 60 px icon and a 40 px count.</summary>
    public static Template CreateInventorySlot() => new(InventorySlotName, () =>
    {
        var background = UIObjects.Create<Image>(InventorySlotName);
        // The contents fit the 150 px width from left to right: the icon takes 8 to 68, the count
        // 76 to 146, leaving 4 px.
        background.RectTransform.SizeDelta = SlotSize;
        background.SpriteName = GameSprites.Panel;
        background.Type = ImageType.Sliced;
        background.Color = GameSprites.PanelColor.WithAlpha(0.8f);
        background.RaycastTarget = false;
        // No sprite is set yet, and the count starts at "0"; both references go to the slot
        // component below.
        var icon = UiParts.Image("Icon", background.RectTransform, null, Color.White, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 60));
        icon.RaycastTarget = false;
        var amount = UiParts.Text("Amount", background.RectTransform, "0", 40, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(70, 60), bold: true);
        var slot = background.GameObject.AddComponent<InventorySlotUI>();
        slot._iconImage = icon;
        slot._amountText = amount;
        return background.GameObject;
    });
}
