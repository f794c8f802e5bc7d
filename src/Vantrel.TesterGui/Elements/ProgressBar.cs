/*
 * Draws a progress bar from a caption label, an empty label that serves as the track, and an
 * absolutely positioned box inside the track as the fill. Property setters write straight to the
 * styles of these elements, so there is no separate redraw step. The value is stored once, as a
 * fraction from 0 to 1: the percentage converts to and from it, and a change of direction assigns
 * it again because the fill's width depends on both.
 */
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A captioned bar: a track with a fill as wide as the value, from the left or from the right.</summary>
public class ProgressBar : VisualElement, IProgressBar
{
    public static readonly Color FillColor = new(0f, 0.65f, 0f, 0.65f);
    public static readonly Color TrackColor = new(0f, 0.3f, 0f, 0.3f);
    public static readonly Color WarningFillColor = new(0.65f, 0.5990196f, 0.010196079f, 0.65f);
    public static readonly Color WarningTrackColor = new(0.3f, 0.2764706f, 0.0047058826f, 0.3f);

    private const float InactiveOpacity = 0.4f;

    private readonly Label _label;
    private readonly Label _boxParent;
    private readonly VisualElement _box;
    private bool _rightToLeft;
    private float _normalizedValue;
    private bool _isWarning;
    private bool _isActive = true;

    public ProgressBar(IElementFactory factory, string name)
    {
        _label = factory.GetLabel(name);
        Text = name;
        _boxParent = factory.GetLabel("");
        _boxParent.style.marginBottom = 10;
        _box = new VisualElement();
        _box.style.position = Position.Absolute;
        _box.style.top = 1;
        _box.style.bottom = 1;
        // These setters style the track and the fill, so both must exist by now. RightToLeft also
        // gives the fill its first width, from the initial value 0.
        IsWarning = false;
        RightToLeft = false;
        _boxParent.Add(_box);
        Add(_label);
        Add(_boxParent);
    }

    public string Text
    {
        get => _label.text;
        set
        {
            _label.text = value;
            _label.style.display = string.IsNullOrEmpty(value) ? DisplayStyle.None : DisplayStyle.Flex;
        }
    }

    public bool RightToLeft
    {
        get => _rightToLeft;
        set
        {
            _rightToLeft = value;
            if (value)
            {
                _box.style.right = 1;
                // Releases the opposite edge, so that one pinned edge and the width alone place
                // the fill.
                _box.style.left = StyleKeyword.Null;
            }
            else
            {
                _box.style.left = 1;
                _box.style.right = StyleKeyword.Null;
            }
            NormalizedValue = _normalizedValue;
        }
    }

    public bool IsWarning
    {
        get => _isWarning;
        set
        {
            _isWarning = value;
            _box.style.backgroundColor = value ? WarningFillColor : FillColor;
            _boxParent.style.backgroundColor = value ? WarningTrackColor : TrackColor;
        }
    }

    public int Percent
    {
        // Halves round to the even number: 0.125 is 12.5 percent and reads as 12. Setting 150
        // stores 1 and reads back as 100.
        get => (int)Math.Round(_normalizedValue * 100, MidpointRounding.ToEven);
        set => NormalizedValue = value / 100f;
    }

    public float NormalizedValue
    {
        get => _normalizedValue;
        set
        {
            _normalizedValue = Math.Clamp(value, 0f, 1f);
            // At 0.25 the fill takes 25 percent of the track from the left; with right-to-left set
            // it takes the complement, 75 percent, pinned to the right.
            _box.style.width = Length.Percent(_rightToLeft ? 100 - 100 * _normalizedValue : 100 * _normalizedValue);
        }
    }

    public bool IsActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            style.opacity = value ? 1f : InactiveOpacity;
        }
    }

    public VisualElement GetVisualElement() => this;
}
