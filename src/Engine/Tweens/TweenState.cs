namespace Engine.Tweens;

/// <summary>The top-level tweens of one engine context, and those made since the last tween pass.</summary>
internal sealed class TweenState
{
    public readonly List<Tween> Active = new(256);
    public readonly List<Tween> Added = new(64);
}
