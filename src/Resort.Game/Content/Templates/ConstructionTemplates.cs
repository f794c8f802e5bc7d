/*
 * Builds the flat label that shows a construction site's name and costs. BuildGroundLabel lays out
 * the canvas and hands its name text, cost container and row template to a
 * ConstructionSiteGroundUI. CreateCostRow defines such a row, whose ConstructionSiteCostRow holds
 * the icon and amount to fill in.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.World.Construction;

namespace Resort.Game.Content.Templates;

/// <summary>The ground label of a construction site and its cost rows.</summary>
public static class ConstructionTemplates
{
    public const string GroundLabelName = "GroundLabel";
    public const string CostRowName = "CostRow";

    /// <summary>Canvas units per metre of the ground label: 2.4 × 1.2 m.</summary>
    public const float LabelUnitsPerMetre = 100f;

    public static readonly Vector2 LabelSize = new(240, 120);
    public static readonly Vector2 RowSize = new(76, 52);

    /// <summary>One cost line: a 34 px icon and the amount beside it.</summary>
    public static Template CreateCostRow() => new(CostRowName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = RowSize;
        var icon = UiParts.Image("Icon", rect, null, Color.White, new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(34, 34));
        icon.RaycastTarget = false;
        // The icon takes units 2 to 36 and the amount 38 to 76, the full row width. With wrapping
        // off, a long amount stays on one line instead of breaking into a second.
        var amount = UiParts.Text("Amount", rect, "0", 26, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(38, 40), bold: true);
        amount.RaycastTarget = false;
        amount.WordWrap = false;
        var row = root.AddComponent<ConstructionSiteCostRow>();
        row.icon = icon;
        row.amountText = amount;
    });

    /// <summary>A dark panel lying flat on the ground: the building's name above a row of costs.</summary>
    public static ConstructionSiteGroundUI BuildGroundLabel(Transform parent, Vector3 localPosition, Template rowTemplate)
    {
        var canvas = UIObjects.CreateWorldCanvas(GroundLabelName, LabelSize.X, LabelSize.Y, LabelUnitsPerMetre, parent);
        canvas.ReceivesPointer = false;
        canvas.Transform.LocalPosition = localPosition;
        // A quarter turn about X lays the upright canvas flat on the ground.
        canvas.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var rect = canvas.RectTransform;
        var panel = UiParts.Panel("Panel", rect, GameSprites.PanelColor.WithAlpha(0.8f), UiParts.Centre, Vector2.Zero, LabelSize);
        panel.RaycastTarget = false;
        var name = UiParts.Text("Name", rect, "", 30, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(230, 40), bold: true);
        name.RaycastTarget = false;
        var costs = UIObjects.Create("Costs", rect);
        // The name takes 6 to 46 units from the top and the costs 58 to 110, which leaves 12
        // between them on the 120-unit panel.
        costs.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(230, RowSize.Y));
        var layout = costs.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout positions rows but leaves their size alone, so each keeps its 76 × 52. Three
        // rows need 228 of the 230 units before any spacing; a fourth would spill over.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var label = canvas.GameObject.AddComponent<ConstructionSiteGroundUI>();
        label.buildingName = name;
        label.costContainer = costs.Transform;
        label.rowTemplate = rowTemplate;
        return label;
    }
}
