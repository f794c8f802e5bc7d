/*
 * Holds the registered panels in a list that LateUpdate walks once a frame. Register appends an
 * entry and returns its index as the handle, and Unregister blanks the slot without removing it,
 * so the other handles stay correct. Place hides a panel whose target is out of view, and
 * otherwise converts the target's position to a canvas point, scales the panel and shows it.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Rendering;
using Engine.UI;

namespace Resort.Game.Framework.WorldUI;

/// <summary>
/// After every frame moves each registered panel to its world target's place on the screen, scales it by the camera
/// distance and hides it while the target is out of view.
/// </summary>
public sealed class WorldUIConverter : Behaviour
{
    public const float MinScale = 0.1f;
    public const float MaxScale = 1.2f;

    private Camera? _cam;
    private readonly List<WorldRefUIItem> _items = new();

    /// <summary>
    /// Counts slots, including those blanked by Unregister.
    /// </summary>
    public int Count => _items.Count;

    public int Register(Transform target, RectTransform rect, Canvas canvas, bool clampToScreen, float disableMargin)
    {
        _items.Add(new WorldRefUIItem(target, rect, canvas, clampToScreen, disableMargin, true));
        return _items.Count - 1;
    }

    public void Unregister(int handle)
    {
        if (handle >= 0 && handle < _items.Count) _items[handle] = default;
    }

    public bool IsRegistered(int handle) => handle >= 0 && handle < _items.Count && _items[handle].valid;

    protected override void LateUpdate()
    {
        // Looked up again whenever the known camera is gone.
        if (!IsAlive(_cam)) _cam = Camera.Main;
        if (_cam is null) return;
        // By index: hiding or showing a panel runs its hooks, which may register or unregister panels meanwhile.
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.valid || !IsAlive(item.target) || !IsAlive(item.rect) || !IsAlive(item.canvas)) continue;
            Place(_cam, item);
        }
    }

    private static void Place(Camera camera, WorldRefUIItem item)
    {
        var rect = item.rect!;
        var target = item.target!.Position;
        var v = camera.WorldToViewportPoint(target);
        var m = item.disableMargin;
        // The margin widens the view on each side: 0.02 accepts viewport values from -0.02 to
        // 1.02.
        var visible = v.X >= -m && v.X <= 1f + m && v.Y >= -m && v.Y <= 1f + m && v.Z >= 0f;
        if (!visible)
        {
            if (rect.GameObject.ActiveSelf) rect.GameObject.SetActive(false);
            return;
        }

        var canvasRect = item.canvas!.RectTransform;
        var screen = camera.WorldToScreenPoint(target);
        // When the point cannot be converted, the panel keeps its last position, scale and
        // visibility.
        if (!ToCanvasPoint(camera, item.canvas, canvasRect, new Vector2(screen.X, screen.Y), out var local)) return;
        if (item.clampToScreen)
        {
            var bounds = canvasRect.Rect;
            // Matters for targets inside the margin but off the canvas, whose panels are held at
            // its edge.
            local = Vector2.Clamp(local, bounds.Min, bounds.Max);
        }
        rect.AnchoredPosition = local;

        var distance = Vector3.Distance(camera.Transform.Position, target);
        // The product is clamped again: with a canvas factor of 1.5, 38 units give 0.5 * 1.5 =
        // 0.75, while 18 units give 1.5, cut to 1.2.
        var scale = Math.Clamp(ScaleFactor(item.canvas) * DistanceScale(distance), MinScale, MaxScale);
        rect.Transform.LocalScale = new Vector3(scale);
        // Shown only after being placed, so it does not flash up at its old position.
        if (!rect.GameObject.ActiveSelf) rect.GameObject.SetActive(true);
    }

    /// <summary>20 / (distance + 2), clamped to 0.1..1.2: 1 at 18 units.</summary>
    public static float DistanceScale(float distance) => Math.Clamp(20f / (distance + 2f), MinScale, MaxScale);

    private static float ScaleFactor(Canvas canvas)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler is null || scaler.ScaleMode != CanvasScaleMode.ScaleWithScreenSize) return 1f;
        // A reference height of 1920 on a screen 1080 high gives about 1.78; equal heights give 1,
        // raised to 1.5.
        return Math.Clamp(scaler.ReferenceResolution.Y / Screen.Height, 1.5f, 2f);
    }

    private static bool ToCanvasPoint(Camera camera, Canvas canvas, RectTransform canvasRect, Vector2 screen, out Vector2 local)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            return RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, screen, out local);
        // Any other render mode has the canvas standing in the world, so the point is found where
        // the camera's ray meets its rectangle.
        var ray = camera.ScreenPointToRay(screen);
        return RectTransformUtility.RayToLocalPointInRectangle(canvasRect, ray.Origin, ray.Direction, out local);
    }
}
