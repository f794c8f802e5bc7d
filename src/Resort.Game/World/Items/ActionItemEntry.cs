using Engine;

namespace Resort.Game.World.Items;

/// <summary>The object in the player's hands for one kind of held item.</summary>
public sealed class ActionItemEntry
{
    public ActionItemType Type;
    public GameObject? ItemObject;
}
