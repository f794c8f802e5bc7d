/*
 * Checks on rendered pixels that the consent platform's first layer covers the island, and that a
 * click on its accept button is both reported and stored. The test captures the bare island, opens
 * the layer through the Java bridge, compares the two pictures at fixed points, then clicks and
 * reads the reply and the stored choices. Listener turns the platform's callbacks into CallLog
 * entries for the test to take out.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Android;
using Engine.UI;
using Platform.Android;
using Platform.Device;
using Platform.Tests.Support;
using TestSupport;
using WindowTestSupport;

namespace Platform.Tests.Window;

public sealed class ConsentWindowTests
{
    [WindowFact]
    public void The_first_layer_covers_the_island_and_a_click_on_accept_all_is_recorded()
    {
        using var engine = new HeadlessHost();
        using var window = new IslandWindow(engine, "Consent");
        var device = window.Device;
        var island = window.Capture("island.png");
        var ui = new UiDriver(engine);
        var calls = new CallLog();

        using (var usercentrics = new AndroidJavaClass(ConsentPlatform.ClassName))
        using (var platform = usercentrics.CallStatic<AndroidJavaObject>("getInstance"))
            platform.Call("showFirstLayerIfNeeded", new Listener(calls), true, (int)ConsentPopupLayout.CenterPopup, false);
        var layer = window.Capture("consent.png");

        // The card stands in the middle; around it the scrim darkens the island that still shows through.
        Assert.True(layer.IsNear(40, 480, DeviceUi.Surface, 12), layer.Describe(40, 480));
        var (ir, ig, ib) = island[270, 100];
        var (lr, lg, lb) = layer[270, 100];
        // The scrim must cut the channel sum below 60 %, so an island sum of 300 allows at most
        // 179, yet leave it above zero, since plain black would hide the island.
        Assert.True(lr + lg + lb < (ir + ig + ib) * 0.6 && lr + lg + lb > 0, $"island {island.Describe(270, 100)}, under the scrim {layer.Describe(270, 100)}");
        // Screen points count from the bottom, picture rows from the top.
        var button = ui.CenterOf("AcceptAllButton");
        // The probe sits 150 pixels left of the button's centre and has to stay inside the button,
        // so a much narrower button needs a smaller offset.
        var (bx, by) = ((int)button.X - 150, Engine.App.Screen.Height - (int)button.Y);
        Assert.True(layer.IsNear(bx, by, DeviceUi.Primary, 30), layer.Describe(bx, by));

        ui.Click("AcceptAllButton");
        engine.Step();
        // The worker's pending jobs must be finished before the reply and the stored choices are
        // read.
        Assert.True(device.FlushWorker());

        var reply = JsonNode.Parse((string)calls.Next().Args[0]!)!;
        Assert.All(reply["consents"]!.AsArray(), c => Assert.True((bool)c!["status"]!));
        Assert.All(ConsentPlatform.TemplateIds, id => Assert.True(device.Consent.StoredChoices!.Consents[id]));
        var after = window.Capture("after.png");
        Assert.False(after.IsNear(40, 480, DeviceUi.Surface, 12), "the layer closed");
    }

    private sealed class Listener(CallLog calls) : AndroidJavaProxy(ConsentPlatform.ListenerInterface)
    {
        public void ResponseReceived(string responseJsonString) => calls.Add(nameof(ResponseReceived), responseJsonString);

        public void ResponseFailed(string errorMessage) => calls.Add(nameof(ResponseFailed), errorMessage);
    }
}
