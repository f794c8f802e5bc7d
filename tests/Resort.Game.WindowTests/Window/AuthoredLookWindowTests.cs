/*
 * Starts the game from a save in which the resort is built but needs attention, then judges
 * screenshots by counting pixels of an expected colour around a projected world point. DirtyResort
 * writes that save, and IslandGameWindow runs it before the scenes load. Each test then switches
 * the guest spawner off, places the player, waits for a visible state and only then captures. The
 * glow test works the other way round: it limits how many near-white pixels may appear.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Storage;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Characters;
using Resort.Game.World.Guests;
using Resort.Game.World.Rooms;
using Resort.Game.World.Toilets;
using Resort.Game.WindowTests.Support;
using WindowTestSupport;

namespace Resort.Game.WindowTests.Window;

/// <summary>What the resort's places look like when they need the player: the signs over them and a guest asleep in a room.</summary>
public class AuthoredLookWindowTests
{
    /// <summary>
    /// Save ids of the building sites; the keys below are made from them, so the spelling must
    /// match the game's.
    /// </summary>
    private static readonly string[] Sites = ["Bungalow_1", "Dock", "Bungalow_2", "ToiletBlock", "WaterPump", "Bar", "Bungalow_3"];

    /// <summary>
    /// Has to run while Prefs is open and before the scenes start, which is when IslandGameWindow
    /// calls its prepareSave.
    /// </summary>
    private static void DirtyResort()
    {
        // Each site gets two flags, one for being revealed and one for being completed.
        foreach (var site in Sites)
        {
            Prefs.SetInt("ActiveState_Reveal_" + site, 1);
            Prefs.SetInt(site + "_Completed", 1);
        }
        for (var i = 1; i <= 5; i++) Prefs.SetInt($"ClearBush_{i}_Dead", 1);
        Prefs.SetInt("FirstBoatFocusDone", 1);
        Prefs.SetInt("ResortBuilding_Bungalow_1_NeedsCleaning", 1);
        // The suffix 1 is the save id by which the sign test later picks its toilet.
        Prefs.SetInt(ToiletBuilding.SaveKeyPrefix + "1", (int)ToiletBuilding.ToiletState.Dirty);
    }

    /// <summary>
    /// Projects through the main camera as it stands at the call, so use it on a frame captured
    /// since the last step.
    /// </summary>
    private static int CountNear(Png frame, Vector3 world, int radius, Color colour) =>
        FramePixels.CountNear(frame, FramePixels.ScreenPixel(Camera.Main!, world), radius, colour);

    /// <summary>A shown sign pops up from nothing, then bounces every few seconds.</summary>
    private static void WaitUntilPoppedUp(WindowHarness window, GameObject sign) =>
        window.Host.WaitUntil($"{sign.Name} to pop up", () => sign.ActiveInHierarchy && sign.Transform.LocalScale.X > 0.99f, 5f,
            () => $"shown {sign.ActiveInHierarchy}, at scale {sign.Transform.LocalScale.X:0.00}");

    [WindowFact]
    public void A_room_to_clean_shows_a_broom_bubble_and_a_dirty_toilet_a_no_entry_disc_over_it()
    {
        using var game = new IslandGameWindow("signs-window", DirtyResort);
        var window = game.Window;
        // No further guests may arrive: one could walk in front of a sign or use the places under
        // test.
        ServiceLocator.GetService<CustomerSpawner>()!.Enabled = false;
        var player = ServiceLocator.GetService<Player>()!;
        var room = GuestProbe.Room("Bungalow_1");
        var toilet = EngineObject.FindObjectsOfType<ToiletBuilding>().Single(t => t._saveId == "1");

        player.Transform.Position = new Vector3(-8, 0, 8);
        WaitUntilPoppedUp(window, room._cleaningSign!);
        var frame = window.Capture("sign-room.png");
        var broom = room._cleaningSign!.Transform.Position;
        // Radius 30 gives a square of 61 by 61, or 3721 pixels, of which more than 100 must be
        // within 40 of white in each channel.
        Assert.True(CountNear(frame, broom, 30, Color.White) > 100, $"no white bubble at {broom}");
        Assert.True(CountNear(frame, broom, 30, Color.FromHex("#F4C95D")) > 20, $"no broom in the bubble at {broom}");

        player.Transform.Position = new Vector3(11, 0, 19);
        WaitUntilPoppedUp(window, toilet.outOfBusinessIcon!);
        frame = window.Capture("sign-toilet.png");
        var sign = toilet.outOfBusinessIcon!.Transform.Position;
        Assert.True(CountNear(frame, sign, 30, Color.FromHex("#E63946")) > 100, $"no red disc at {sign}");
        // The smaller square, 25 by 25 pixels, keeps the count to the middle of the disc, where
        // the bar is.
        Assert.True(CountNear(frame, sign, 12, Color.White) > 20, $"no white bar across the disc at {sign}");
    }

    [WindowFact]
    public void A_guest_asleep_in_a_room_lies_on_the_bed()
    {
        using var game = new IslandGameWindow("sleep-window", DirtyResort);
        var window = game.Window;
        ServiceLocator.GetService<CustomerSpawner>()!.Enabled = false;
        var player = ServiceLocator.GetService<Player>()!;
        var room = GuestProbe.Room("Bungalow_2");
        var guest = GuestProbe.StandingAt(room.InteractionPoint.Position);
        var animator = guest.GetComponentInChildren<Animator>(true)!;
        // Started directly on a guest already at the interaction point, so no reception queue or
        // check-in is involved.
        room.StartActivity(guest);
        player.Transform.Position = room.Transform.Position + new Vector3(0, 0, -4);
        window.Host.WaitUntil("the guest to go to sleep", () => animator.GetBool("isSleeping"), 8f, () => $"the guest at {guest.Transform.Position}");

        // The pose is put on only while the figure is drawn.
        var rig = guest.GetComponentInChildren<PoseRig>(true)!;
        // The head has to be read between ApplyAll and RestoreAll; outside that pair the
        // transforms do not hold the sleeping pose.
        PoseRig.ApplyAll();
        var head = rig.Transform.Find("Head")!.Position;
        PoseRig.RestoreAll();
        var centre = guest.Transform.Position;
        // Compares the head's height with the guest's own position: a rise of half a unit or more
        // counts as standing.
        Assert.True(head.Y < centre.Y + 0.5f, $"the head is {head.Y - centre.Y:0.00} over the bed: the guest stands");
        // Along the bed, across the camera's view: lying towards the camera, a figure reads as one standing.
        Assert.True(Math.Abs(head.X - centre.X) > 0.5f && Math.Abs(head.Z - centre.Z) < 0.3f, $"the head at {head} does not lie along the bed from {centre}");
        var frame = window.Capture("sleep-room.png");
        // Taken from this guest's renderer, so the check holds whatever skin colour the guest was
        // given.
        var skin = guest.Visuals!._bodyRenderer!.EffectiveColor;
        Assert.True(CountNear(frame, centre, 25, skin) > 6, $"no guest drawn on the bed at {centre}");
    }

    [WindowFact]
    public void The_tool_station_its_quest_points_at_pulses_warm_and_never_burns_to_a_white_box()
    {
        // Stores a save in which the quests at indices 0 to 6 are completed and index 7 is
        // current. It needs questsDone: false, as the window would otherwise mark the whole chain
        // completed first.
        void HammerQuestRuns()
        {
            var ids = QuestSaves.Ids().ToArray();
            const int hammerQuest = 7;
            foreach (var id in ids.Take(hammerQuest)) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
            Prefs.SetInt("CurrentQuestIndex", hammerQuest);
            Prefs.SetInt("SkipTimerTutorial_IsFinished", 1);
            Prefs.SetInt("ActiveState_Reveal_ToolStation", 1);
            DirtyResort();
        }
        using var game = new IslandGameWindow("glow-window", HammerQuestRuns, questsDone: false);
        var window = game.Window;
        ServiceLocator.GetService<CustomerSpawner>()!.Enabled = false;
        var station = EngineObject.FindObjectOfType<Resort.Game.World.Tools.ToolUpgradeStation>()!;
        var glows = station.GetComponents<Resort.Game.Framework.Guidance.QuestGlowController>();
        // The station may carry several glow controllers, and one of them glowing is enough.
        window.Host.WaitUntil("the station to glow for its quest", () => glows.Any(g => g.IsGlowing), 10f, WorldProbe.Situation);
        ServiceLocator.GetService<Player>()!.Transform.Position = station.Transform.Position + new Vector3(3, 0, -3);

        // One pulse rises over a second and falls over the next: six looks cover its top.
        var brightest = 0;
        for (var look = 0; look < 6; look++)
        {
            // Six looks of 20 steps make 120 steps, two seconds at 60 steps a second, so the looks
            // are spread over one whole pulse.
            for (var i = 0; i < 20; i++) window.Step();
            var frame = window.Capture($"glow-{look}.png");
            // Counts pixels with all three channels above 228 around a point 0.9 over the
            // station's origin; a warm glow keeps its blue lower and is not counted.
            var white = FramePixels.CountNear(frame, FramePixels.ScreenPixel(Camera.Main!, station.Transform.Position + new Vector3(0, 0.9f, 0)), 25,
                pixel => pixel.R > 228 && pixel.G > 228 && pixel.B > 228);
            // Keeps the worst look, so a single frame with 20 or more white pixels fails the test.
            brightest = Math.Max(brightest, white);
        }
        Assert.True(brightest < 20, $"{brightest} white pixels on the bench at the top of its glow");
    }
}
