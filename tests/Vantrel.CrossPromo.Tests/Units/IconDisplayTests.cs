/*
 * Drives an IconDisplay through the headless engine with picture files written to a temporary
 * directory, and checks what it shows, what it reports and what it frees. Display writes the bytes
 * and starts a load; the load makes progress only as the tests step frames, and its outcome
 * arrives as a bool in the shown list. After that the tests step a known number of frames and
 * compare the current texture with the list of GIF frames.
 */
using Engine;
using Engine.Assets;

namespace Vantrel.CrossPromo.Tests.Units;

public sealed class IconDisplayTests : IDisposable
{
    /// <summary>
    /// 15.625 ms a frame. A power of two is exact in binary floating point, so summed frame times
    /// carry no rounding error to blur the frame counts the tests rely on.
    /// </summary>
    private const float Delta = 1f / 64f;

    private readonly UnitHarness harness = new();
    private readonly string directory = Directory.CreateTempSubdirectory("icon-display-").FullName;
    private readonly List<bool> shown = [];

    public void Dispose()
    {
        harness.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    private IconDisplay Display(string fileName, byte[] bytes)
    {
        UnitHarness.Enter();
        var path = Path.Combine(directory, fileName);
        File.WriteAllBytes(path, bytes);
        return new IconDisplay(Core.GetService<IEngineHostService>()!, "icon-1", path, shown.Add);
    }

    private void WaitUntil(string what, Func<bool> condition) => harness.WaitUntil(what, condition, Delta);

    // Which frame the display shows: -1 for the still picture the first load gave.
    private static int Showing(IconDisplay display) => display.Frames.ToList().FindIndex(frame => frame.texture == display.Tex);

    // Counted from a frame in which the cycle came back to the first picture (100 ms), then the second (500 ms).
    [Theory]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 0)]
    public void Each_gif_frame_shows_for_its_own_delay(int framesAfterWrap, int expected)
    {
        // At 15.625 ms a frame, 100 ms is first passed on step 7 (109.375 ms). The second picture
        // then holds through 32 more steps, exactly 500 ms, and gives way on step 40. The 9.375 ms
        // overshoot is not carried over: 600 ms in all would already be passed on step 39.
        var display = Display("spin.gif", IconFiles.Gif(100, 500));
        WaitUntil("both frames and the shown event", () => display.Frames.Count == 2 && shown.Count == 1);
        WaitUntil("the first frame to show", () => Showing(display) == 0);

        harness.Step(framesAfterWrap, Delta);

        Assert.Equal([true], shown);
        Assert.Equal([100, 500], display.Frames.Select(frame => frame.delayInMilliseconds));
        Assert.Equal(expected, Showing(display));
        Assert.Equal(FilterMode.Point, display.Frames[1].texture!.FilterMode);
    }

    [Theory]
    [InlineData("still.png", false, 0)]
    [InlineData("shouting.GIF", true, 0)]
    [InlineData("spin.gif", true, 3)]
    public void Only_a_lower_case_gif_name_is_animated(string fileName, bool gif, int frames)
    {
        var display = Display(fileName, gif ? IconFiles.Gif(100, 100, 100) : IconFiles.Png("reef"));
        WaitUntil($"{frames} frames and the shown event", () => shown.Count == 1 && display.Frames.Count == frames);
        // With no frames expected, the wait ends as soon as the load reports. These extra frames
        // leave time for a late GIF frame to turn up and break the count.
        harness.Step(30, Delta);

        Assert.Equal(frames, display.Frames.Count);
        Assert.True(display.IsReady);
        Assert.Equal(gif ? (2, 2) : (128, 128), (display.Tex!.Width, display.Tex.Height));
    }

    [Fact]
    public void A_file_that_is_no_picture_reports_failure_and_is_not_ready()
    {
        var display = Display("broken.png", [1, 2, 3]);
        WaitUntil("the shown event", () => shown.Count == 1);

        Assert.Equal([false], shown);
        Assert.False(display.IsReady);
    }

    [Fact]
    public void Dispose_stops_the_cycling_and_frees_every_texture()
    {
        var display = Display("spin.gif", IconFiles.Gif(100, 100));
        WaitUntil("both frames and the shown event", () => display.Frames.Count == 2 && shown.Count == 1);
        harness.Step(10, Delta);
        // Must be collected before Dispose, which sets Tex to null and would leave no way to reach
        // the textures.
        var textures = display.Frames.Select(frame => frame.texture!).Append(display.Tex!).ToList();

        display.Dispose();
        // 312.5 ms, over three delays of 100 ms, so a cycle that was still running would have set
        // Tex again.
        harness.Step(20, Delta);

        Assert.False(display.IsReady);
        Assert.Null(display.Tex);
        Assert.All(textures, texture => Assert.True(texture.IsDestroyed));
    }

    [Fact]
    public void A_load_that_ends_after_dispose_frees_its_textures_and_reports_nothing()
    {
        var display = Display("spin.gif", IconFiles.Gif(100, 100));
        // No frame is stepped between construction and Dispose, so the outcome of the load can
        // only come in afterwards.
        display.Dispose();
        WaitUntil("the load to end", () => !display.IsLoading);
        harness.Step(30, Delta);

        Assert.Empty(shown);
        Assert.Empty(display.Frames);
        Assert.Null(display.Tex);
    }

    [Fact]
    public void A_damaged_gif_keeps_the_frames_before_the_damage_and_logs_no_time()
    {
        var gif = IconFiles.Gif(100, 100, 100);
        // Six bytes less cut into the third frame only, which leaves two whole ones to keep.
        var display = Display("cut.gif", gif[..(gif.Length - 6)]);
        WaitUntil("a frame and the shown event", () => display.Frames.Count > 0 && shown.Count == 1);

        Assert.Equal(2, display.Frames.Count);
        Assert.DoesNotContain(harness.Host.Engine.Logs.Messages, m => m.StartsWith("Gif loaded in ", StringComparison.Ordinal));
    }
}
