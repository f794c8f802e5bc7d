/*
 * Checks that panels on a canvas follow objects in the world, and that a progress bar fills by its
 * share. The constructor builds a camera, a canvas with the converter, one panel and one target,
 * then binds the panel to the target. Most tests move the target, step one frame so that the
 * converter places, scales or hides the panel, and read the result. Binding registers a panel
 * under a handle, and unbinding sets its HandleId back to -1.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.Framework.WorldUI;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class WorldUITests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly Camera _camera;
    private readonly WorldRefFollower _panel;
    private readonly WorldUIConverter _converter;
    private readonly Transform _target;

    public WorldUITests()
    {
        // Readonly fields cannot be assigned inside a lambda, so the objects are caught in locals
        // and copied to the fields once Load has run it.
        Camera? camera = null;
        WorldRefFollower? panel = null;
        WorldUIConverter? converter = null;
        Transform? target = null;
        _game.Host.Load(() =>
        {
            camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var canvas = new GameObject("Overlay");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            converter = canvas.AddComponent<WorldUIConverter>();
            panel = UIObjects.Create<WorldRefFollower>("Panel", canvas.GetComponent<RectTransform>());
            target = new GameObject("Target").Transform;
        });
        (_camera, _panel, _converter, _target) = (camera!, panel!, converter!, target!);
        _panel.Bind(_target);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Scale is 1 at 18 units, larger nearby and smaller far away. The target is straight ahead
    /// each time, so the panel also has to sit within half a unit of its anchor.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f)]
    [InlineData(18f, 1f)]
    [InlineData(300f, 0.1f)]
    public void A_panel_is_scaled_by_its_targets_distance(float distance, float scale)
    {
        _target.Position = _camera.Transform.Forward * distance;

        _game.Step();

        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.Equal(scale, _panel.Transform.LocalScale.X, 0.0001f);
        var rect = _panel.GetComponent<RectTransform>()!;
        Assert.True(rect.AnchoredPosition.Length() < 0.5f);
    }

    /// <summary>
    /// The right edge of the view is at 1, so a target 0.019 past it still shows and one 0.03 past
    /// it does not; the margin ends between the two.
    /// </summary>
    [Theory]
    [InlineData(1.019f, true)]
    [InlineData(1.03f, false)]
    public void A_target_just_past_the_edge_is_shown_within_the_margin(float viewportX, bool shown)
    {
        _target.Position = _camera.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, 10f));

        _game.Step();

        Assert.Equal(shown, _panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_target_behind_the_camera_hides_its_panel()
    {
        // A point on the view axis behind the camera still projects to the middle of the screen,
        // so its depth has to be what hides the panel.
        _target.Position = _camera.Transform.Forward * -10f;

        _game.Step();

        Assert.False(_panel.GameObject.ActiveSelf);
    }

    /// <summary>A panel that lets go of its target whenever the converter hides it.</summary>
    private sealed class UnbindWhenHidden : Behaviour
    {
        /// <summary>
        /// Runs while the converter is deactivating the panel, so the unregistering happens in the
        /// middle of the converter's own pass over its panels.
        /// </summary>
        protected override void OnDisable() => GetComponent<WorldRefFollower>()!.Unbind();
    }

    [Fact]
    public void A_panel_that_unregisters_as_it_is_hidden_does_not_stop_the_others()
    {
        var hiding = UIObjects.Create<WorldRefFollower>("Hiding", _converter.GetComponent<RectTransform>());
        hiding.GameObject.AddComponent<UnbindWhenHidden>();
        var behind = new GameObject("Behind").Transform;
        behind.Position = _camera.Transform.Forward * -10f;
        // Unbinding and binding again registers this panel after the hiding one, so it is the one
        // at risk of being skipped when the earlier entry goes away during the pass.
        _panel.Unbind();
        hiding.Bind(behind);
        _panel.Bind(_target);
        _target.Position = _camera.Transform.Forward * 18f;
        // Cleared so that a scale of 1 after the step proves the panel was handled in that very
        // frame.
        _panel.Transform.LocalScale = Vector3.Zero;

        _game.Step();

        Assert.False(hiding.GameObject.ActiveSelf);
        Assert.Equal(-1, hiding.HandleId);
        Assert.Equal(1f, _panel.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(0, _game.Logs.Count(Engine.Logging.LogType.Exception));
    }

    [Fact]
    public void Unregistering_twice_or_an_unknown_handle_does_nothing()
    {
        // Kept beforehand, because Unbind resets HandleId to -1 and the old handle could not be
        // checked afterwards.
        var handle = _panel.HandleId;
        _panel.Unbind();
        _panel.Unbind();
        _converter.Unregister(-1);
        _converter.Unregister(99);

        Assert.False(_converter.IsRegistered(handle));
        Assert.Equal(-1, _panel.HandleId);
    }

    [Fact]
    public void A_progress_bar_fills_by_its_share_and_clamps()
    {
        var fill = UIObjects.Create<Image>("Fill");
        var bar = new GameObject("Bar").AddComponent<WorldProgressBar>();
        bar._fillImage = fill;

        // A total of zero must give a full bar and not an invalid fill from the division; 1 of 4
        // then gives 0.25.
        bar.UpdateProgress(5, 0);
        Assert.Equal(1f, fill.FillAmount);
        bar.UpdateProgress(1, 4);
        Assert.Equal(0.25f, fill.FillAmount);
    }
}
