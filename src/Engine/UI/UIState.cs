namespace Engine.UI;

/// <summary>The canvases, pointer routing, layout generation, sprites and default font of one engine context.</summary>
internal sealed class UIState
{
    public readonly List<Canvas> RegisteredCanvases = new();
    public readonly List<Canvas> RootCanvases = new();
    public readonly List<Input.Joystick> Joysticks = new();
    public bool OrderDirty = true;
    public int Registrations;

    public readonly PointerEventData Pointer = new();
    public GameObject? ClickTarget;
    public bool IsPointerOverUI;
    public bool PressReachesWorld;
    public GameObject? PressTarget;
    public GameObject? HoveredObject;
    public GameObject? PressedObject;
    public bool EventsEnabled = true;

    /// <summary>A UI toolkit panel took the pointer this frame.</summary>
    public bool PointerTakenByPanel;

    public int LayoutGeneration;

    public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    public int SpriteVersion;

    public UIFont DefaultFont = UIFont.Fallback;
}
