/*
 * Loads a finished resort and takes three screenshots of guests using it: on the sunbeds, in the
 * pool and in the reception queue. Guests are spawned from the pool service and handed straight to
 * the facility, so the test decides who is where. For each shot the player is moved first, the
 * game is stepped until things settle, and the logical state is checked where it matters.
 * AssertShown then looks for a guest's own colours at its projected position.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Resort.Game.WindowTests.Support;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Bar;
using Resort.Game.World.Characters;
using Resort.Game.World.Guests;
using Resort.Game.World.Pool;
using Resort.Game.World.Reception;
using Resort.Game.World.Sunbeds;
using WindowTestSupport;

namespace Resort.Game.WindowTests.Window;

/// <summary>The whole resort built from a prepared save, with guests swimming, lying on the sunbeds and queueing at the reception.</summary>
public class FacilitiesWindowTests
{
    private static readonly string[] Sites = ["Bungalow_1", "Dock", "Bungalow_2", "ToiletBlock", "WaterPump", "Bar", "Bungalow_3"];

    /// <summary>
    /// Runs before the scenes start, so the buildings load as already completed.
    /// </summary>
    private static void BuiltResort()
    {
        foreach (var site in Sites)
        {
            Prefs.SetInt("ActiveState_Reveal_" + site, 1);
            Prefs.SetInt(site + "_Completed", 1);
        }
        Prefs.SetInt("Pool_Completed", 1);
        // The sunbeds are revealed together by one flag, then completed one by one under their
        // numbers.
        Prefs.SetInt("ActiveState_Reveal_Sunbeds", 1);
        for (var i = 1; i <= 4; i++) Prefs.SetInt($"Sunbed_{i}_Completed", 1);
        for (var i = 1; i <= 5; i++) Prefs.SetInt($"ClearBush_{i}_Dead", 1);
        Prefs.SetInt("FirstBoatFocusDone", 1);
    }

    private static Color Skin(CustomerController guest) => guest.Visuals!._bodyRenderer!.EffectiveColor;

    /// <summary>
    /// Passes when more than 6 pixels in the square around the projected point are near the colour;
    /// the camera must not have moved since the capture.
    /// </summary>
    private static void AssertShown(Png frame, Vector3 world, Color colour, int radius, string what)
    {
        var pixel = FramePixels.ScreenPixel(Camera.Main!, world);
        Assert.True(FramePixels.CountNear(frame, pixel, radius, colour) > 6, $"no {what} in {colour} at {world} (pixel {pixel})");
    }

    [WindowFact]
    public void Guests_swim_in_the_pool_lie_on_the_sunbeds_and_queue_at_the_reception_of_the_built_resort()
    {
        using var game = new IslandGameWindow("facilities-window", BuiltResort);
        var window = game.Window;
        // Only the guests placed here are about: no boats.
        ServiceLocator.GetService<CustomerSpawner>()!.Enabled = false;
        var player = ServiceLocator.GetService<Player>()!;
        var pools = ServiceLocator.GetService<PoolService>()!;
        // Even numbers give a male guest and odd ones a female, so both figures appear among the
        // bathers and in the queue.
        CustomerController Guest(int i, Vector3 at) => pools.Spawn(i % 2 == 0 ? PoolKey.CustomerMale : PoolKey.CustomerFemale, at, Quaternion.Identity)!.GetComponent<CustomerController>()!;

        // Two sunbed guests sent by the bar and one swimmer, in the east wing.
        var bathers = new[] { Guest(0, new Vector3(25, 0, 12)), Guest(1, new Vector3(25, 0, 15)) };
        // A refusal fails here at once instead of as a timeout further down. LeaveResort is handed
        // over as the callback.
        foreach (var guest in bathers) Assert.True(BarManager.Instance!.TrySendAfterPoolForced(guest, guest.LeaveResort));
        var swimmer = Guest(2, new Vector3(11, 0, 13));
        var pool = EngineObject.FindObjectOfType<PoolBuilding>()!;
        Assert.True(pool.TryUse(swimmer, swimmer.LeaveResort));
        player.Transform.Position = new Vector3(26, 0, 10);
        // Both must be waiting for a drink before the capture, since the bubbles are checked in
        // the same frame.
        window.Host.WaitUntil("both sunbed guests to lie down", () => bathers.All(g => g.WaitingForDrink), 5f,
            () => string.Join(", ", bathers.Select(g => $"{g.CurrentState} at {g.Transform.Position}")));
        // The drink bubbles fade in.
        for (var i = 0; i < 45; i++) window.Step();

        var frame = window.Capture("facilities-east.png");
        foreach (var guest in bathers)
        {
            // A lying guest is low, so the look is 0.2 above its position; the standing guests in
            // the queue are looked for at 0.9.
            AssertShown(frame, guest.Transform.Position + new Vector3(0, 0.2f, 0), guest.Visuals!._clothRenderer!.EffectiveColor, 20, "guest on a sunbed");
            // The sunbed is found by its guest because the test does not choose which one is given
            // out. Single also fails if the guest holds none or two.
            var sunbed = EngineObject.FindObjectsOfType<SunbedBuilding>().Single(s => s.CurrentCustomer == guest);
            AssertShown(frame, sunbed.BubbleTransform!.Position, Resort.Game.Content.Templates.FeedbackSprites.DrinkPink, 15, "drink bubble");
        }

        player.Transform.Position = new Vector3(16, 0, 9);
        for (var i = 0; i < 30; i++) window.Step();
        // Makes sure the swim is still going on, so that a missing swimmer in the shot is a
        // drawing fault and not a finished visit.
        Assert.Equal(PoolBuilding.PoolState.InUse, pool.State);
        frame = window.Capture("facilities-pool.png");
        // Swimming, the figure lies forward along its way: the head is ahead of the body's centre.
        AssertShown(frame, swimmer.Transform.Position, Skin(swimmer), 60, "swimming guest");

        // Guests queueing at the reception.
        var station = EngineObject.FindObjectOfType<CheckInStation>()!;
        // Kept in order of joining, because the comparison with the station's queue is by order as
        // well as by content.
        var queued = new List<CustomerController>();
        for (var i = 0; i < 3; i++)
        {
            // The three start in a line at z 9, 8 and 7.
            var guest = Guest(i, new Vector3(1, 0, 9 - i));
            station.AddToQueue(guest);
            queued.Add(guest);
        }
        player.Transform.Position = new Vector3(-3, 0, 6);
        // Gives the guests four seconds, at 60 steps a second, to walk to their places.
        for (var i = 0; i < 240; i++) window.Step();
        Assert.Equal(queued, station.CustomersInQueue);
        frame = window.Capture("facilities-reception.png");
        foreach (var guest in queued)
            AssertShown(frame, guest.Transform.Position + new Vector3(0, 0.9f, 0), guest.Visuals!._clothRenderer!.EffectiveColor, 12, "queueing guest");
    }
}
