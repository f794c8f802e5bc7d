namespace Engine.Tests.Tweens;

/// <summary>A bare behaviour to run routines on.</summary>
public sealed class RoutineHost : Behaviour;
