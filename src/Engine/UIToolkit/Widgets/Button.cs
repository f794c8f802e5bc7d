/*
 * Wires a click on the text box to the clicked handlers, running each in its own try so that one
 * that throws is logged and the rest still run.
 */
using Engine.Logging;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>A clickable text box. A click runs the <see cref="clicked"/> handlers in order and goes no further up.</summary>
public class Button : TextElement
{
    public const string ussClassName = "ui-button";

    public Button() : this(null) { }

    public Button(Action? clickEvent)
    {
        AddToClassList(ussClassName);
        if (clickEvent is not null) clicked += clickEvent;
        RegisterCallback<ClickEvent>(OnClick);
    }

    public event Action? clicked;

    internal override TextAnchor Alignment => TextAnchor.MiddleCenter;

    private void OnClick(ClickEvent evt)
    {
        // Stopped before the null check, so a button without handlers also keeps the click from
        // its parents.
        evt.StopPropagation();
        if (clicked is null) return;
        // The invocation list is a snapshot: handlers added or removed during a click count from
        // the next one.
        foreach (var handler in clicked.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
