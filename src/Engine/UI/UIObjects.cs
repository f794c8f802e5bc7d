namespace Engine.UI;

/// <summary>Shortcuts for building UI trees in code.</summary>
public static class UIObjects
{
    /// <summary>A new object with a rectangle, as a child of <paramref name="parent"/> (or a root).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var gameObject = new GameObject(name);
        var rect = gameObject.AddComponent<RectTransform>();
        if (parent is not null) gameObject.Transform.SetParent(parent.Transform, false);
        return rect;
    }

    /// <summary>A new object with a rectangle and a component of type <typeparamref name="T"/>.</summary>
    public static T Create<T>(string name, RectTransform? parent = null) where T : Component, new() =>
        Create(name, parent).GameObject.AddComponent<T>();

    /// <summary>A root screen canvas scaled from the portrait reference resolution, matching height.</summary>
    public static Canvas CreateScreenCanvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 1f)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var scaler = gameObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="width"/> × <paramref name="height"/> canvas units, <paramref name="unitsPerWorldUnit"/> of them per metre.</summary>
    public static Canvas CreateWorldCanvas(string name, float width, float height, float unitsPerWorldUnit = 100f, Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(width, height);
        if (parent is not null) gameObject.Transform.SetParent(parent, false);
        var scale = 1f / unitsPerWorldUnit;
        gameObject.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }

    internal static RectTransform EnsureRectTransform(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
