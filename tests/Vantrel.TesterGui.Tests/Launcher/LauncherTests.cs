/*
 * Steers the launcher's corner gesture with a scripted pointer and checks whether the tester GUI
 * becomes visible. A test may first swap in a host with an edited configuration, then starts it,
 * plays a script and reads the launcher, the service or the logs. Play turns each word of a script
 * into pointer calls and one engine frame, and Point resolves the word's target. The current host
 * is the state the helpers share, so any swap has to come before Start and before the first Play.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Logging;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Launcher;

public sealed class LauncherTests : IDisposable
{
    // On the 540×960 screen the default boxes are x ≤ 108 or x ≥ 432 with y ≤ 192 or y ≥ 768 (origin bottom-left).
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["BL"] = new(50, 50),
        ["BL2"] = new(70, 80),
        ["BR"] = new(490, 50),
        ["TR"] = new(490, 910),
        ["TR2"] = new(470, 880),
        ["TL"] = new(50, 910),
        ["Mid"] = new(270, 480),
        ["Edge"] = new(108, 192),
    };

    /// <summary>
    /// Not readonly, because several tests replace it. Whoever replaces it disposes the old host
    /// first, since Dispose reaches only the current one.
    /// </summary>
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pointer scripts, one frame per word: "P x" presses at a point, "M x" moves there with the button held, "H"
    /// holds still, "R" releases.
    /// </summary>
    [Theory]
    [InlineData("P Mid, M BL, M BR, M TR, M TL, M BR", true)]
    [InlineData("P BL, M BL2, M BR, M TR, M TL, M BR", true)]
    [InlineData("P Mid, M BL, M Mid, M BR, M Mid, M TR, M Mid, M TL, M Mid, M BR", true)]
    [InlineData("P Mid, M Edge, M BR, M TR, M TL, M BR", true)]
    [InlineData("P BL, M BR, M TR, M TL, M BR", false)]
    [InlineData("P Mid, M BL, M TL, M BR, M TR, M TL, M BR", false)]
    [InlineData("P Mid, M BL, M TR, M BL, M BR, M TR, M TL, M BR", true)]
    [InlineData("P Mid, M BL, M BR, R, P TR, M TR2, M TL, M BR", false)]
    [InlineData("P Mid, M BL, H, H, M BR, H, M TR, M TL, H, M BR", true)]
    [InlineData("P BL, H, H, M BR, M TR, M TL, M BR", false)]
    [InlineData("P Mid, M BL, M BR, M TR, M TL", false)]
    public void TheCornerDragOpensTheOverlayOnlyAsOneStrokeThroughTheSequence(string script, bool opens)
    {
        // Asserting IsActive before the script runs keeps the rows that expect no overlay from
        // passing merely because the launcher never started.
        _host.Start();
        Assert.True(_host.Launcher.IsActive, _host.AllLogs());

        // The path that opens is BL, BR, TR, TL, BR. A press already inside BL does not count by
        // itself: with "M BL2" after it the row opens, while holding still ("H, H") or going
        // straight to BR does not. Revisiting BL or passing through Mid is tolerated, but reaching
        // TL straight after BL, or releasing midway, spoils the stroke.
        Play(script);
        _host.Engine.Step(3);

        Assert.Equal(opens, _host.Service.IsVisible);
    }

    [Fact]
    public void TheBoxesFollowAResizedWindowOneFrameLater()
    {
        _host.Start();
        Screen.SetSize(960, 540);
        _host.Engine.Step();
        // Until the next frame the old portrait boxes apply.
        Assert.Equal(ScreenCorner.TopRight, _host.Launcher.GetCorner(new Vector2(500, 900)));
        _host.Engine.Step();

        // At 960×540 the boxes become x ≤ 192 or x ≥ 768 with y ≤ 108 or y ≥ 432. So (500, 500) is
        // high enough but lies between the columns, and (900, 500) is top right, which the
        // portrait boxes would have denied because 500 is below 768.
        Assert.Equal(ScreenCorner.None, _host.Launcher.GetCorner(new Vector2(500, 500)));
        Assert.Equal(ScreenCorner.TopRight, _host.Launcher.GetCorner(new Vector2(900, 500)));
        // Coordinates are spelled out because the named points fit the portrait screen; TR at y =
        // 910 would lie outside this window.
        Play("P 480,270, M 50,50, M 900,50, M 900,500, M 50,500, M 900,50");
        _host.Engine.Step(2);
        Assert.True(_host.Service.IsVisible);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.3)]
    public void ACornerSizeThatIsNoNumberAboveZeroTakesTheDefault(double size)
    {
        Reconfigure(node => node["launcherConfiguration"]!["cornerSize"] = size);
        _host.Start();

        // The warning is matched in two pieces, which leaves the printed form of the rejected
        // number unchecked.
        Assert.True(_host.LogsContain(LogType.Warning, "[TesterGUI] cornerSize "), _host.AllLogs());
        Assert.True(_host.LogsContain(LogType.Warning, " is not a number above 0; using 0.2"), _host.AllLogs());
        // The points work only if the fallback really is in force: 0.2 × 540 = 108, so BL at x =
        // 50 is inside its box.
        Play("P Mid, M BL, M BR, M TR, M TL, M BR");
        _host.Engine.Step(2);
        Assert.True(_host.Service.IsVisible);
    }

    [Fact]
    public void ATooShortSequenceLeavesTheLauncherInactiveWithALine()
    {
        Reconfigure(node => node["launcherConfiguration"]!["sequence"] = new JsonArray(1, 3));
        _host.Start();

        Assert.False(_host.Launcher.IsActive);
        Assert.True(_host.LogsContain(LogType.Log, "[TesterGUILauncherService] Not starting, sequence too short"), _host.AllLogs());
    }

    [Fact]
    public void ADisabledTesterGuiHasNoGesture()
    {
        Reconfigure(node => node["generalConfiguration"]!["disableTesterGUI"] = true);
        _host.Start();

        Assert.False(_host.Launcher.IsActive);
        // This is the stroke that opens the overlay under the default configuration, so staying
        // hidden is due to the setting.
        Play("P Mid, M BL, M BR, M TR, M TL, M BR");
        Assert.False(_host.Service.IsVisible);
    }

    [Fact]
    public void ARemoteOffLeavesBothTheStartAndTheGestureOut()
    {
        // Reconfigure passes on only the configuration edit, so this test swaps the host itself to
        // supply the remote answer as well.
        _host.Dispose();
        _host = new ServiceHost(node => node["generalConfiguration"]!["showOnStartup"] = true,
            new JsonObject { [FirebaseRemoteEnableCheck.FirebaseKey] = "false" });
        _host.Start();

        Assert.False(_host.Launcher.IsActive);
        Assert.False(_host.Service.IsVisible);
        // The remote "false" ends up as disableTesterGUI = true in the live configuration, which
        // beats showOnStartup.
        Assert.True(_host.Service.ConfigNode.generalConfiguration.disableTesterGUI);
        Assert.True(_host.LogsContain(LogType.Log, "value =  False"), _host.AllLogs());
    }

    [Fact]
    public void ARemoteAnswerWithoutTheKeyKeepsTheConfiguration()
    {
        _host.Dispose();
        // The answer arrives but lacks the expected key, so showOnStartup from the local
        // configuration still takes effect.
        _host = new ServiceHost(node => node["generalConfiguration"]!["showOnStartup"] = true, new JsonObject { ["other"] = "1" });
        _host.Start();

        Assert.True(_host.Launcher.IsActive);
        Assert.True(_host.Service.IsVisible);
    }

    /// <summary>
    /// Splitting at comma plus space keeps a literal point such as "480,270" in one word. "H"
    /// matches no case and so only lets a frame pass.
    /// </summary>
    private void Play(string script)
    {
        var pointer = _host.Driver.Pointer;
        foreach (var word in script.Split(", "))
        {
            var parts = word.Split(' ');
            switch (parts[0])
            {
                case "P":
                    // The pointer moves before it is pressed, so that the stroke begins at the
                    // named point and not where the last one ended.
                    pointer.MovePointer(Point(parts[1]));
                    pointer.PressPointer();
                    break;
                case "M":
                    pointer.MovePointer(Point(parts[1]));
                    break;
                case "R":
                    pointer.ReleasePointer();
                    break;
            }

            _host.Engine.Step();
        }
    }

    /// <summary>
    /// Names are looked up first and anything else is read as "x,y". The invariant culture keeps
    /// parsing independent of the machine, and a misspelt name fails with a format exception.
    /// </summary>
    private static Vector2 Point(string name)
    {
        if (Points.TryGetValue(name, out var point))
            return point;
        var xy = name.Split(',');
        return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Leaves the new host unstarted, so the caller must still call Start.
    /// </summary>
    private void Reconfigure(Action<JsonObject> edit)
    {
        _host.Dispose();
        _host = new ServiceHost(edit);
    }
}
