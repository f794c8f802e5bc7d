using System.Numerics;

namespace Engine.Audio;

/// <summary>The ears of the scene (usually on the main camera) and the global volume and pause switches.</summary>
public sealed class AudioListener : Behaviour
{
    private static List<AudioListener> Listeners => EngineContext.Current.Audio.Listeners;

    /// <summary>Master volume in 0..1 applied to every voice; 0 mutes everything.</summary>
    public static float Volume
    {
        get => EngineContext.Current.Audio.Volume;
        set => EngineContext.Current.Audio.Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every voice holds its place.</summary>
    public static bool Pause
    {
        get => EngineContext.Current.Audio.Pause;
        set => EngineContext.Current.Audio.Pause = value;
    }

    /// <summary>The most recently enabled listener, or none.</summary>
    public static AudioListener? Current => Listeners.Count > 0 ? Listeners[^1] : null;

    internal static bool TryGetPose(out Vector3 position, out Vector3 right)
    {
        var current = Current;
        if (current is null)
        {
            position = default;
            right = Vector3.UnitX;
            return false;
        }
        position = current.Transform.Position;
        right = current.Transform.Right;
        return true;
    }

    protected internal override void OnEnable()
    {
        Listeners.Remove(this);
        Listeners.Add(this);
    }

    protected internal override void OnDisable() => Listeners.Remove(this);

    protected internal override void OnDestroy() => Listeners.Remove(this);
}
