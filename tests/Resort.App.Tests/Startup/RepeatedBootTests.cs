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

            game.WaitUntil($"the remote values to arrive at boot {boot}", () => remote?.IsRemoteConfigLoaded == true,
                () => remote is null ? "no remote config service" : "the service without values");
            Assert.False(game.Host.Logs.Contains(LogType.Error, "Starting the fetch failed"), $"Boot {boot}: " + string.Join("\n", game.Host.Logs.Messages));
        }
    }
}
