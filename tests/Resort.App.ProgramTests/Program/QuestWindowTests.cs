using Resort.App.Tests.Support;
using Resort.Game.Tests.Support;
using WindowTestSupport;

namespace Resort.App.Tests.Program;

/// <summary>The running program after the control tutorial was tapped away: the clear quest's card, arrow and marker.</summary>
public sealed class QuestWindowTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-quest-window-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [WindowFact]
    public void After_the_tutorial_the_second_quest_shows_its_card_its_arrow_and_its_marker()
    {
        QuestSaves.Complete(_dataDirectory, count: 1);
        ConsentPreset.Write(_dataDirectory, granted: true);
        var screenshot = Path.Combine(_dataDirectory, "quest.png");

        // Long enough for the 3 s camera focus on the plot to end and the view to come back to the player.
        var (exitCode, _, errors) = ProgramProcess.RunWindowed(VirtualDisplay.Shared.Name, _dataDirectory, "--frames", "420", "--screenshot", screenshot);

        Assert.True(exitCode == 0, errors);
        var frame = Png.Load(screenshot);
        // The card spans x 90..450, y 143..218 at the window's half scale; its icon is the clear quest's green badge.
        Assert.True(Count(frame, 90, 143, 160, 218, IsBadgeGreen) > 200, "no quest icon on the card");
        Assert.True(Count(frame, 90, 143, 450, 218, IsCardPanel) > 4000, "no card panel");
        // Guidance green: the marker over the plot stands far up and to the left of the player, the arrow at its feet.
        // The follow camera looks ahead of the player, who stands about 100 px below the window's middle.
        Assert.True(Count(frame, 0, 200, 120, 340, IsGuidanceGreen) > 20, "no marker over the plot");
        Assert.True(Count(frame, 170, 480, 270, 600, IsGuidanceGreen) > 20, "no arrow at the player's feet");
    }

    private static int Count(Png frame, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> matches)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (matches(frame[x, y])) count++;
        return count;
    }

    private static bool IsBadgeGreen((int R, int G, int B) c) => Math.Abs(c.R - 0x4C) < 30 && Math.Abs(c.G - 0x9A) < 30 && Math.Abs(c.B - 0x2A) < 30;

    private static bool IsCardPanel((int R, int G, int B) c) => c.R < 60 && c.G < 70 && c.B > 50 && c.B < 110;

    private static bool IsGuidanceGreen((int R, int G, int B) c) => c.G > 120 && c.G > c.R + 60 && c.B > 50 && c.B < c.G - 40 && c.R < 110;
}
