using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.WindowTests.Support;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using WindowTestSupport;
using static Resort.Game.WindowTests.Support.FramePixels;

namespace Resort.Game.WindowTests.Window;

/// <summary>
/// The first minutes of the chain played in the real window by the scripted player of the headless playthrough,
/// from a new player's save to the first bungalow's plot, with a screenshot at each of the first three quests (kept in
/// the test's output directory under "playthrough").
/// </summary>
public sealed class PlaythroughWindowTests
{
    private static string ShotDirectory => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "playthrough")).FullName;

    private static Png Keep(WindowHarness window, string name)
    {
        var frame = window.Capture(name);
        File.Copy(Path.Combine(window.Host.DataDirectory, name), Path.Combine(ShotDirectory, name), overwrite: true);
        return frame;
    }

    [WindowFact]
    public void A_new_player_taps_the_tutorial_away_clears_the_bushes_and_gets_the_first_plot_in_the_window()
    {
        using var game = new IslandGameWindow("playthrough-window", questsDone: false);
        var window = game.Window;
        var player = new ChainPlayer(window.Host);
        player.Bot.WaitUntil("the control tutorial to take taps", () => WorldProbe.TutorialWaitsForTap, 10f);
        AssertControlTutorial(Keep(window, "01-welcome.png"), player.Bot.Stick.Ui.CenterOf("Hand"));
        var clearFrames = 0;
        var clearShot = false;
        player.Interrupt = () =>
        {
            // Two seconds into the clear quest's camera focus on the plot: the blend is over, the arrows stand over the bushes.
            clearFrames = WorldProbe.CurrentQuest?.Name == "Q02_ClearTheBushes" && ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive ? clearFrames + 1 : 0;
            if (clearFrames != 120 || clearShot) return;
            clearShot = true;
            AssertClearQuest(Keep(window, "02-clear-the-bushes.png"));
        };

        player.PlayToEnd(stopAt: "Q03_BuildABungalow");
        player.Bot.WaitUntil("the plot's focus to end", () => !ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive, 10f);
        player.Bot.StepSeconds(0.5f);
        AssertPlotLabel(Keep(window, "03-build-a-bungalow.png"));

        Assert.True(clearShot, "the clear quest's focus was never shown");
        Assert.Equal(["Welcome", "Clear the Bushes"], player.Times.Select(t => t.Quest));
    }

    /// <summary>The dimmed island under the control tutorial's white hand.</summary>
    private static void AssertControlTutorial(Png frame, Vector2 hand)
    {
        var at = ((int)hand.X, frame.Height - 1 - (int)hand.Y);
        Assert.True(CountNear(frame, at, 30, IsWhite) > 300, $"no hand at {at}: {frame.Describe(at.Item1, at.Item2)}");
        var sand = (frame.Width / 2, frame.Height - 60);
        Assert.True(frame[sand.Item1, sand.Item2].R < 160, $"the island is not dimmed: {frame.Describe(sand.Item1, sand.Item2)}");
    }

    /// <summary>Each of the three clear-area arrows stands over its bush in yellow.</summary>
    private static void AssertClearQuest(Png frame)
    {
        var camera = Camera.Main!;
        var arrows = WorldProbe.ClearAreaArrowPositions;
        Assert.Equal(3, arrows.Count);
        foreach (var arrow in arrows)
        {
            var at = ScreenPixel(camera, arrow);
            Assert.True(CountNear(frame, at, 15, IsArrowYellow) > 20, $"no yellow arrow over the bush at {arrow}: {frame.Describe(at.X, at.Y)}");
        }
    }

    /// <summary>The first bungalow's plot, its dark label on the sand in front of it.</summary>
    private static void AssertPlotLabel(Png frame)
    {
        var label = ScreenPixel(Camera.Main!, WorldProbe.Site("Bungalow_1")._groundUI!.Transform.Position);
        Assert.True(CountNear(frame, label, 20, IsLabelNavy) > 300, $"no label in front of the plot: {frame.Describe(label.X, label.Y)}");
    }

    private static bool IsArrowYellow((int R, int G, int B) c) => c.R > 180 && c.G > 150 && c.B < 120 && c.R - c.B > 100;

    private static bool IsWhite((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;

    private static bool IsLabelNavy((int R, int G, int B) c) => c.R < 110 && c.G < 115 && c.B > c.R && c.B < 140;
}
