using Engine;
using Engine.UI;

namespace Resort.Game.Framework.WorldUI;

/// <summary>One screen panel standing on a world target.</summary>
public readonly record struct WorldRefUIItem(Transform? target, RectTransform? rect, Canvas? canvas, bool clampToScreen, float disableMargin, bool valid);
