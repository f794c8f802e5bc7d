/*
 * Drives a rewarded ad from the tester overlay in a real window and checks both pixels and state.
 * The test waits for the ad unit, opens the overlay, unfolds the "Advertisements Tester" panel and
 * presses "Show()" through a panel driver. It then checks that the ad's button is visible in a
 * captured frame, waits out the countdown, closes the ad and looks for the result line in the
 * unit's log. The driver and the test share one scripted pointer, and the input source is global,
 * so the previous one is put back at the end.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UIToolkit;
using Platform.Device;
using Platform.Vendors.Mediation;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using TestSupport;
using Vantrel.Advertisements;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;
using ToolkitButton = Engine.UIToolkit.Button;

namespace Resort.App.Tests.Program;

public class AdsTesterWindowTests
{
    [WindowFact]
    public void Rewarded_show_in_the_ads_tester_draws_the_test_ad_above_the_overlay_and_its_close_logs_the_result()
    {
        using var game = new PlayedThroughGameWindow("ads-tester-window");
        var window = game.Window;
        // The service and its controller may not exist yet; comparing with true turns a null
        // anywhere in the chain into "not ready", so the wait goes on.
        game.WaitUntilPlaying("the rewarded ad ready", () => Core.GetService<AdvertisementsService>()?.GetAdUnitController<IRewardedAdResult>()?.IsReady == true);
        var service = game.OpenTesterOverlay();
        var previous = Input.Source;
        var pointer = new ScriptedInputSource();
        try
        {
            var driver = new PanelDriver(() => window.Step(), pointer);
            var root = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!;
            var panel = root.Query<Foldout>(className: UIStyles.toolbarFoldout).First(f => f.text == "Advertisements Tester");
            panel.value = true;
            window.Step(2);
            var rewarded = panel.Children().OfType<Foldout>().First(f => f.text!.StartsWith("Rewarded", StringComparison.Ordinal));
            rewarded.value = true;
            var show = rewarded.Children().OfType<ToolkitButton>().First(b => b.text == "Show()");
            // The button may lie outside the visible part of the list, so the scroll view that
            // contains it is moved and given frames to lay out before the click.
            root.Query<ScrollView>().First(s => s.Contains(show)).ScrollTo(show);
            window.Step(3);

            driver.Click(show);
            var mediation = SimulatedDevice.Current!.Mediation;
            game.WaitUntil("the rewarded test ad to cover the overlay", () => mediation.FullScreenAd is not null);
            window.Step(3);

            // The ad's own button shows in its colour: nothing of the overlay's sheet lies over it.
            var click = UISystem.FindElement(MediationAdView.ClickAreaName)!.GetComponent<RectTransform>()!;
            var centre = RectTransformUtility.CenterScreenPoint(click);
            // UI positions count up from the bottom while frame rows count down from the top: in a
            // window 960 high, a centre at y 200 is read at row 760.
            var (x, y) = ((int)centre.X, Engine.App.Screen.Height - (int)centre.Y);
            var frame = window.Capture("ad-over-overlay.png");
            Assert.True(frame.IsNear(x, y, DeviceUi.Primary, 12), frame.Describe(x, y));
            Assert.True(service.IsVisible);

            var ad = mediation.FullScreenAd!;
            game.WaitOutCountdown(ad);
            // The press and the release are separated by a step, so the game sees the button down
            // in one frame and up in a later one.
            Assert.True(pointer.PressOn(MediationAdView.CloseButtonName));
            window.Step();
            pointer.ReleasePointer();
            game.WaitUntil("the rewarded result in the tester's log", () => LogLines(rewarded).Any(l => l.StartsWith("← ShowResult Callback: Rewarded WasRewarded:True", StringComparison.Ordinal)));
            Assert.Null(mediation.FullScreenAd);
            Assert.True(service.IsVisible);
        }
        finally
        {
            Input.Source = previous;
        }
    }

    /// <summary>
    /// Reads the labels of the first foldout nested in the ad unit's panel. The list is built anew
    /// on each call, so a polling wait sees lines added since; a label without text counts as an
    /// empty line.
    /// </summary>
    private static IEnumerable<string> LogLines(Foldout unit) =>
        unit.Children().OfType<Foldout>().First().Query<Label>(className: UIStyles.logLabel).Select(l => l.text ?? "").ToList();
}
