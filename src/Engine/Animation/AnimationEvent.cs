namespace Engine.Animation;

/// <summary>An event raised by an animator at a moment of its animation, such as the hit of a swing.</summary>
public readonly record struct AnimationEvent(string Name, Animator Animator, double PlaybackTime);
