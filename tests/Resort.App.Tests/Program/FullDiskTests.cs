/*
 * Caps the file size of the save store, writes through the game's save service frame by frame,
 * then compares the store's failure text with the device notices and the captured log before the
 * cap is lifted.
 */
using Engine.Logging;
using Engine.Storage;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Saves;

namespace Resort.App.Tests.Program;

/// <summary>The running game on a disk that fills up: the player is told once, the frame goes on, and the saves land later.</summary>
public sealed class FullDiskTests
{
    [Fact]
    public void A_full_disk_shows_its_cause_once_on_the_screen_and_in_the_log_and_the_game_goes_on()
    {
        using var game = new SdkGame(presetConsent: true);
        using var capture = new LogCapture();
        Prefs.Store.LimitFileSize(1);

        // Each pass writes under a new key and steps a frame, so a notice repeated for every
        // failing write would show up as extra history entries.
        for (var i = 0; i < 200; i++)
        {
            SaveService.Set($"Bulk{i}", new string('x', 4_000));
            game.Host.Step();
        }

        var cause = Prefs.Store.WriteFailure;
        Assert.NotNull(cause);
        Assert.Contains("full", cause, StringComparison.Ordinal);
        Assert.Equal([SaveFailureNotice.Text(cause)], game.Device.Notices.History.Where(n => n.Contains("could not be saved", StringComparison.Ordinal)));
        Assert.Single(capture.Entries, e => e.Type == LogType.Error && e.Message.Contains(cause, StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Entries, e => e.Type == LogType.Exception);

        Prefs.Store.LimitFileSize(0);
        // One small write has to leave nothing pending, the bulk values held back earlier
        // included.
        SaveService.Set("Money", 5);
        Assert.False(Prefs.Store.HasUnsavedChanges);
    }
}
