using Engine;

namespace Resort.Game.World.Sunbeds;

/// <summary>A quest guest that lies on a sunbed and waits to be served a drink.</summary>
public interface IQuestDrinkCustomer
{
    GameObject GameObject { get; }

    bool WaitingForDrink { get; }

    /// <summary>The player has served the drink.</summary>
    void ReceiveDrink();
}
