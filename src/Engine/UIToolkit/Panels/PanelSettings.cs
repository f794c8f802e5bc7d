using System.Text.Json;
using Engine.App;
using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// How a panel maps layout units to screen pixels and where it draws among panels. Documents with the same
/// settings share one panel. Loaded through Resources (".panel.json" files: the property names below) or made in
/// code; a change takes effect at the next frame.
/// </summary>
public sealed class PanelSettings : EngineObject
{
    public const float DefaultDpi = 96f;

    private float _scale = 1f;
    private float _referenceDpi = DefaultDpi;
    private float _fallbackDpi = DefaultDpi;

    public PanelScaleMode scaleMode { get; set; } = PanelScaleMode.ConstantPixelSize;

    /// <summary>Screen pixels per layout unit at constant pixel size; must be above 0 (not finite: ignored).</summary>
    public float scale
    {
        get => _scale;
        set => _scale = Positive(value, _scale, nameof(scale));
    }

    public float referenceDpi
    {
        get => _referenceDpi;
        set => _referenceDpi = Positive(value, _referenceDpi, nameof(referenceDpi));
    }

    /// <summary>The DPI assumed when the screen reports none.</summary>
    public float fallbackDpi
    {
        get => _fallbackDpi;
        set => _fallbackDpi = Positive(value, _fallbackDpi, nameof(fallbackDpi));
    }

    /// <summary>Panels draw and take the pointer by ascending order; higher is on top.</summary>
    public float sortingOrder { get; set; }

    /// <summary>Screen pixels per layout unit now.</summary>
    public float PixelsPerUnit => scaleMode == PanelScaleMode.ConstantPixelSize
        ? _scale
        : (Screen.Dpi > 0 && float.IsFinite(Screen.Dpi) ? Screen.Dpi : _fallbackDpi) / _referenceDpi;

    /// <summary>A separate copy with the same values, to change without touching the original.</summary>
    public PanelSettings Clone() => new()
    {
        Name = Name,
        scaleMode = scaleMode,
        _scale = _scale,
        _referenceDpi = _referenceDpi,
        _fallbackDpi = _fallbackDpi,
        sortingOrder = sortingOrder,
    };

    /// <summary>Settings from JSON text; an error is logged with the resource name and line and gives null.</summary>
    public static PanelSettings? Parse(string json, string resourceName)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var settings = new PanelSettings { Name = resourceName };
            using var members = document.RootElement.EnumerateObject();
            foreach (var property in members)
            {
                switch (property.Name)
                {
                    case "scaleMode":
                        if (!Enum.TryParse<PanelScaleMode>(property.Value.GetString(), out var mode))
                            throw new FormatException($"unknown scale mode '{property.Value}'");
                        settings.scaleMode = mode;
                        break;
                    case "scale": settings.scale = property.Value.GetSingle(); break;
                    case "referenceDpi": settings.referenceDpi = property.Value.GetSingle(); break;
                    case "fallbackDpi": settings.fallbackDpi = property.Value.GetSingle(); break;
                    case "sortingOrder": settings.sortingOrder = property.Value.GetSingle(); break;
                    default: Debug.LogWarning($"{resourceName}: unknown panel setting '{property.Name}'; skipped"); break;
                }
            }
            return settings;
        }
        catch (JsonException e)
        {
            Debug.LogError($"{resourceName}:{(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            Debug.LogError($"{resourceName}:1: {e.Message}");
        }
        return null;
    }

    private static float Positive(float value, float current, string name)
    {
        if (!float.IsFinite(value)) return current;
        if (value <= 0) throw new ArgumentOutOfRangeException(name, value, "Must be above 0.");
        return value;
    }
}
