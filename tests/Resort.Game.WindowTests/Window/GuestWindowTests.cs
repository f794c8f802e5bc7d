/*
 * Follows guests through two scenes in one game: three queueing at the reception, then a fourth
 * asleep in the completed bungalow. Guests are spawned directly and handed to the station or the
 * room. Each scene is stepped for a fixed time, its state is asserted, and the guests are then
 * looked for in a screenshot by their own colours.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Resort.Game.WindowTests.Support;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Guests;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;
using WindowTestSupport;

namespace Resort.Game.WindowTests.Window;

public class GuestWindowTests
{
    [WindowFact]
    public void Guests_queue_at_the_reception_and_one_sleeps_in_a_bungalow_under_its_see_through_roof()
    {
        using var game = new IslandGameWindow("guest-window", () =>
        {
            // Both flags are needed for a bungalow that is there and finished, ready to take a
            // guest.
            Prefs.SetInt("ActiveState_Reveal_Bungalow_1", 1);
            Prefs.SetInt("Bungalow_1_Completed", 1);
            for (var i = 1; i <= 5; i++) Prefs.SetInt($"ClearBush_{i}_Dead", 1);
        });
        var window = game.Window;
        var player = ServiceLocator.GetService<Player>()!;
        player.Transform.Position = new Vector3(-3, 0, 6);
        var station = EngineObject.FindObjectOfType<CheckInStation>()!;
        var pools = ServiceLocator.GetService<PoolService>()!;
        var queued = new List<CustomerController>();
        for (var i = 0; i < 3; i++)
        {
            // Alternates male and female, starting at z 9, 8 and 7.
            var guest = pools.Spawn(i % 2 == 0 ? PoolKey.CustomerMale : PoolKey.CustomerFemale, new Vector3(1, 0, 9 - i), Quaternion.Identity)!.GetComponent<CustomerController>()!;
            station.AddToQueue(guest);
            queued.Add(guest);
        }
        for (var i = 0; i < 240; i++) window.Step();
        // Compares the order too: the first to join must be first in the queue.
        Assert.Equal(queued, station.CustomersInQueue);

        var camera = Camera.Main!;
        var frame = window.Capture("queue.png");
        foreach (var guest in queued)
        {
            var cloth = guest.Visuals!._clothRenderer!.EffectiveColor;
            // Looks 0.9 above the guest's position, on the clothes of a standing figure.
            Assert.True(FramePixels.CountNear(frame, FramePixels.ScreenPixel(camera, guest.Transform.Position + new Vector3(0, 0.9f, 0)), 12, cloth) > 6,
                $"no guest in {cloth} at the queue slot {guest.Transform.Position}");
        }

        var room = EngineObject.FindObjectsOfType<ResortBuilding>().Single(r => r._buildingID == "Bungalow_1");
        var sleeper = pools.Spawn(PoolKey.CustomerFemale, room.InteractionPoint.Position, Quaternion.Identity)!.GetComponent<CustomerController>()!;
        // Goes straight to the room, so the sleeper takes no part in the queue checked above.
        room.StartActivity(sleeper);
        player.Transform.Position = room.Transform.Position + new Vector3(0, 0, 1.2f);
        for (var i = 0; i < 120; i++) window.Step();
        Assert.Equal(CustomerState.DoingActivity, sleeper.CurrentState);
        // With the player at the bungalow the thatch must not be drawn, as it could cover the
        // sleeper in the shot.
        Assert.False(room.Transform.Find("Thatch")!.GetComponent<MeshRenderer>()!.Enabled);

        frame = window.Capture("sleeping.png");
        var skin = sleeper.Visuals!._bodyRenderer!.EffectiveColor;
        // Only 0.3 up, since the guest is lying down, with a wider square of 61 by 61 pixels to
        // take in the stretched-out body.
        Assert.True(FramePixels.CountNear(frame, FramePixels.ScreenPixel(camera, sleeper.Transform.Position + new Vector3(0, 0.3f, 0)), 30, skin) > 6,
            $"no sleeping guest in {skin} at {sleeper.Transform.Position}");
    }
}
