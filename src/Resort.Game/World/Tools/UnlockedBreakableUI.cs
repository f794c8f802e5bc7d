using Engine;
using Engine.UI;

namespace Resort.Game.World.Tools;

/// <summary>The icon of one node kind that a new tool level opens.</summary>
public sealed class UnlockedBreakableUI : Behaviour
{
    public Image? icon;

    public void Initialize(string? sprite)
    {
        if (icon is not null) icon.SpriteName = sprite;
    }
}
