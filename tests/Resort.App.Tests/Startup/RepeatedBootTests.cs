using Engine.Logging;
using Resort.App.Tests.Support;
using Vantrel;
using Vantrel.Firebase;

namespace Resort.App.Tests.Startup;

/// <summary>Each run of the engine in one process gets an SDK of its own, as a new process would.</summary>
public sealed class RepeatedBootTests
{
    [Fact]
    public void Every_game_booted_in_one_process_fetches_its_remote_values()
    {
        for (var boot = 1; boot <= 3; boot++)
        {
            using var game = new SdkGame(presetConsent: true);
            var remote = Core.GetService<IFirebaseRemoteConfigService>();

            Assert.True(game.StepUntil(() => remote?.IsRemoteConfigLoaded == true),
                $"Boot {boot}: waited for the remote values to arrive; the service was {(remote is null ? "missing" : "there without values")}.");
            Assert.False(game.Host.Logs.Contains(LogType.Error, "Starting the fetch failed"), $"Boot {boot}: " + string.Join("\n", game.Host.Logs.Messages));
        }
    }
}
