using Engine;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Tests.Amenities;

/// <summary>A stand-in for the quest drink guest: waits when told to and counts the drinks it is served.</summary>
public sealed class FakeQuestGuest : Behaviour, IQuestDrinkCustomer
{
    public bool WaitingForDrink { get; set; }

    public int DrinksReceived { get; private set; }

    public void ReceiveDrink()
    {
        DrinksReceived++;
        WaitingForDrink = false;
    }
}
