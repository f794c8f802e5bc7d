using Engine;

namespace Resort.Game.Framework.Focus;

/// <summary>A waiting camera focus request.</summary>
public readonly record struct FocusData(Transform targetTransform, float watchTimer, Action? onCompleteAction);
