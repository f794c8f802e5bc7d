/*
 * Runs a started game through one pass of the guest loop, from a save with the dock and first
 * bungalow. The waits build on each other: a guest must be queued before the player is placed at
 * the desk, and one must be inside the building before its room can need cleaning.
 */
using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;

namespace Resort.Game.Tests.Guests;

public class GuestLoopTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static CheckInStation Station => EngineObject.FindObjectOfType<CheckInStation>()!;

    private static CustomerController[] Guests => EngineObject.FindObjectsOfType<CustomerController>();

    [Fact]
    public void Probe()
    {
        ResortSave.DockAndFirstBungalow();
        _game.StartGame();
        // The message lists every guest's state and position, so a failed wait shows where the
        // guests got stuck.
        Assert.True(_game.Host.StepUntil(() => Station.CustomersInQueue.Count > 0, 60 * 40), $"guests {Guests.Length}: {string.Join(", ", Guests.Select(g => g.CurrentState + "@" + g.Transform.Position))}");
        WorldProbe.Place(ReceptionArea.DeskPosition);
        _game.StepSeconds(0.2f);
        Assert.True(_game.Host.StepUntil(() => ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings()[0].CustomersInside.Count > 0, 60 * 10));
        var room = ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings()[0];
        Assert.True(_game.Host.StepUntil(() => room.NeedsCleaning, 60 * 30), $"{string.Join(", ", Guests.Select(g => g.CurrentState + "@" + g.Transform.Position))}");
        // Selecting the messages makes a failure print the offending warnings or errors.
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }
}
