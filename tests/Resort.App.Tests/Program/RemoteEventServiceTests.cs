/*
 * Sends one quest event through the game's event service and compares its two traces, the console
 * line and the record in the device's analytics file. A second test stops the Firebase service
 * first and expects neither trace.
 */
using System.Text.Json.Nodes;
using Platform.Device;
using Resort.Game.Framework.Remote;
using Resort.App.Tests.Support;
using Vantrel;
using Vantrel.Firebase;

namespace Resort.App.Tests.Program;

public sealed class RemoteEventServiceTests
{
    private const string Line = "<color=green>[REMOTE_EVENT] quest_complete: [id, Quest-3][name, Build the bar][isFtue, False][playerLevel, 2][onTime, True][nthDay, 4][nthSession, 5][money, 1250]</color>";

    [Fact]
    public void A_completed_quest_is_logged_and_sent_with_its_parameters_in_order()
    {
        using var game = new SdkGame(presetConsent: true);

        RemoteEventService.SendQuestCompleteEvent(3, "Build the bar", false, 2, true, 4, 5, 1250);

        Assert.Single(game.Host.Logs.Messages, m => m == Line);
        // Each line of the file is parsed as its own JSON record, and Single fails both when the
        // event is missing and when it was written twice.
        var sent = game.FileLines(DeviceFiles.Analytics).Select(l => JsonNode.Parse(l)!).Single(r => (string?)r["name"] == "quest_complete");
        // Comparing the serialised text pins the key order and the value types too: numbers stay
        // JSON numbers, while booleans arrive as the strings "True" and "False".
        Assert.Equal(
            "{\"id\":\"Quest-3\",\"name\":\"Build the bar\",\"isFtue\":\"False\",\"playerLevel\":2,\"onTime\":\"True\",\"nthDay\":4,\"nthSession\":5,\"money\":1250}",
            sent["params"]!.ToJsonString());
    }

    [Fact]
    public void Nothing_is_logged_or_sent_while_analytics_is_not_initialised()
    {
        using var game = new SdkGame(presetConsent: true);
        ((ICoreServiceBase)Core.GetService<IFirebaseService>()!).Deinitialize();

        RemoteEventService.SendQuestCompleteEvent(3, "Build the bar", false, 2, true, 4, 5, 1250);

        Assert.DoesNotContain(game.Host.Logs.Messages, m => m.Contains("[REMOTE_EVENT]", StringComparison.Ordinal));
        Assert.DoesNotContain(game.FileLines(DeviceFiles.Analytics), l => l.Contains("quest_complete", StringComparison.Ordinal));
    }
}
