namespace Engine.UIToolkit;

/// <summary>An event sent to an element; pointer events then bubble up to the root until one stops them.</summary>
public abstract class EventBase
{
    public VisualElement? target { get; internal set; }

    /// <summary>The element whose callbacks run now.</summary>
    public VisualElement? currentTarget { get; internal set; }

    public bool isPropagationStopped { get; private set; }

    internal bool IsImmediateStopped { get; private set; }

    public void StopPropagation() => isPropagationStopped = true;

    public void StopImmediatePropagation()
    {
        isPropagationStopped = true;
        IsImmediateStopped = true;
    }
}
