/*
 * Covers the tutorial framework: starting and refusing tutorials, and showing a hand over a
 * target. A ScriptedTutorial is added to a running game, registers itself with TutorialService by
 * its type, and is then started through the service or directly. A successful start pauses the
 * game, and StopTutorial resumes it and saves the finished flag. UI targets are moved under the
 * dimming background for the duration and must return to their exact place, while world targets
 * stay put and only the hand is positioned.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Framework.Utilities;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class TutorialTests : IDisposable
{
    private readonly GameHost _game = new();

    public TutorialTests() => _game.StartGame();

    public void Dispose() => _game.Dispose();

    private static TutorialService Tutorials => ServiceLocator.GetService<TutorialService>()!;

    /// <summary>
    /// The component is added before its fields are set, so they take effect only at a later start.
    /// With refuse set, the start is turned down.
    /// </summary>
    private static ScriptedTutorial AddTutorial(Transform? target, bool refuse = false)
    {
        var tutorial = new GameObject("ScriptedTutorial").AddComponent<ScriptedTutorial>();
        tutorial.tutorialTransform = target;
        tutorial.refuse = refuse;
        return tutorial;
    }

    /// <summary>A button in a row of three on the HUD, so its place in the row can be checked.</summary>
    private static Button AddButtonInRow(out RectTransform row)
    {
        var hud = EngineObject.FindObjectsOfType<Canvas>().First(c => c.Name == "HUD");
        row = UIObjects.Create("Row", hud.RectTransform);
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(100, -200), new Vector2(600, 120));
        // Left is created first and Right last, so the button has sibling index 1. Putting it back
        // at either end of the row would be noticed.
        UIObjects.Create("Left", row).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(100, 100));
        var button = UIObjects.Create<Image>("Target", row).GameObject.AddComponent<Button>();
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(140, 90));
        UIObjects.Create("Right", row).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(100, 100));
        return button;
    }

    [Fact]
    public void A_tutorial_shows_once_and_its_finished_key_survives_a_restart()
    {
        var tutorial = AddTutorial(AddButtonInRow(out _).Transform);

        Assert.True(Tutorials.TryToStartTutorial<ScriptedTutorial>());
        Assert.Equal(0f, Time.TimeScale);
        tutorial.StopTutorial();
        Assert.Equal(1f, Time.TimeScale);
        // The key is the type name followed by _IsFinished, so renaming a tutorial class would
        // show it again to players who have finished it.
        Assert.True(SaveService.Get("ScriptedTutorial_IsFinished", false));
        Assert.False(Tutorials.TryToStartTutorial<ScriptedTutorial>());

        _game.Restart();
        _game.StartGame();
        // The restart needs a new component. It finds the saved flag by its type and counts as
        // finished without ever having been started.
        var again = AddTutorial(AddButtonInRow(out _).Transform);
        Assert.True(again.IsFinished);
        Assert.False(Tutorials.TryToStartTutorial<ScriptedTutorial>());
        // The finished check comes before the tutorial's own start code, which therefore never
        // runs.
        Assert.Equal(0, again.Starts);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_refused_start_leaves_the_game_as_it_was_and_the_tutorial_unfinished(bool pausedBefore, float scaleAfter)
    {
        var tutorial = AddTutorial(null, refuse: true);
        // The paused case matters because a refused start must restore the earlier state: resuming
        // blindly would set the scale to 1 for a game that was already paused.
        if (pausedBefore) ServiceLocator.GetService<PauseService>()!.Pause();

        Assert.False(tutorial.TryToStartTutorial());

        // The start code did run once, so the refusal came from the tutorial itself and not from
        // an earlier check.
        Assert.Equal(1, tutorial.Starts);
        Assert.Equal(scaleAfter, Time.TimeScale);
        Assert.False(tutorial.IsFinished);
    }

    [Fact]
    public void Duplicate_and_unknown_tutorial_types_are_logged_and_refused()
    {
        // Nothing has been added yet, so this start fails on the lookup.
        Assert.False(Tutorials.TryToStartTutorial<ScriptedTutorial>());
        Assert.True(_game.Logs.Contains(LogType.Error, "There is no tutorial of type: " + typeof(ScriptedTutorial)));

        var first = AddTutorial(null);
        // Registration happens as the component is added. The second one is logged and the first
        // stays in place.
        AddTutorial(null);

        Assert.True(_game.Logs.Contains(LogType.Error, $"Tutorial of type: {typeof(ScriptedTutorial)} already exists! Returning false!"));
        Assert.Same(first, Tutorials.GetTutorial<ScriptedTutorial>());
    }

    [Fact]
    public void A_ui_target_is_lifted_above_the_dimming_in_place_and_put_back_where_it_was()
    {
        var button = AddButtonInRow(out var row);
        var rect = button.GetComponent<RectTransform>()!;
        // Taken before the lift, as the reference for the button keeping its place on screen under
        // a different parent.
        var screenBefore = RectTransformUtility.CenterScreenPoint(rect);
        var tutorial = AddTutorial(button.Transform);

        tutorial.TryToStartTutorial();
        _game.Step();

        var background = Tutorials.tutorialBackground!;
        Assert.True(background.GameObject.ActiveInHierarchy);
        // Becoming a child of the background draws the button over the dimming, while the rest of
        // the HUD is covered.
        Assert.Same(background.Transform, button.Transform.Parent);
        Assert.Equal(screenBefore, RectTransformUtility.CenterScreenPoint(rect), new Vector2Comparer(0.5f));
        var fake = row.Transform.GetChild(1);
        Assert.Equal(TutorialService.FakeObjectName, fake.Name);
        Assert.Equal(rect.SizeDelta, fake.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Same(button.Transform, Tutorials.CurrentHand!.Transform.Parent);
        // The fade takes game steps even though the tutorial has paused the game, so it cannot
        // depend on scaled time.
        _game.StepSeconds(0.6f);
        Assert.Equal(0.6f, background.Color.A, 3);

        tutorial.StopTutorial();
        Assert.Same(row.Transform, button.Transform.Parent);
        // The index is checked as well as the parent, since reparenting alone would append the
        // button at the end, at index 2 or later.
        Assert.Equal(1, button.Transform.SiblingIndex);
        Assert.False(fake.GameObject.ActiveSelf);
        Assert.Null(Tutorials.CurrentTarget);
        // The background is switched off only once its fade-out has had time to finish, so this
        // check needs further steps.
        _game.StepSeconds(0.6f);
        Assert.False(background.GameObject.ActiveSelf);
        Assert.Equal(screenBefore, RectTransformUtility.CenterScreenPoint(rect), new Vector2Comparer(0.5f));
    }

    [Fact]
    public void A_lifted_target_whose_old_parent_is_gone_is_destroyed_when_the_hand_hides()
    {
        var button = AddButtonInRow(out var row);
        var tutorial = AddTutorial(button.Transform);
        tutorial.TryToStartTutorial();

        // The row is destroyed while its button is lifted out, so the button survives and has no
        // parent to return to.
        EngineObject.Destroy(row.GameObject);
        _game.Step();
        tutorial.StopTutorial();
        _game.Step();

        // Left alone, the button would remain on the background as an orphan, so it is destroyed
        // instead.
        Assert.False(EngineObject.IsAlive(button));
    }

    [Fact]
    public void A_world_target_gets_the_hand_over_its_screen_place_plus_the_offset()
    {
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(-6, 1, 8);
        var tutorial = AddTutorial(post.Transform);
        var offset = new Vector3(30, -40, 0);

        // Shows the hand directly, without TryToStartTutorial, so only its placement is tested
        // here.
        tutorial.ShowTapTutorial(new TutorialProperties(offset, "Tap here"));

        var hand = Tutorials.CurrentHand!;
        // The offset is added in canvas units after the projection. Its z component plays no part.
        var expected = VectorExtensions.WorldToCanvasAnchoredPosition(Tutorials.GetComponentInParent<Canvas>(), post.Transform.Position) + new Vector2(30, -40);
        Assert.Equal(expected, hand.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Same(post.Transform, Tutorials.CurrentTarget);
        // A world object is not reparented, and the dimming stays off because it could not be
        // lifted above it.
        Assert.Null(post.Transform.Parent);
        Assert.False(Tutorials.tutorialBackground!.GameObject.ActiveSelf);
        Assert.Equal(1f, hand.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Moving_the_hand_from_a_button_to_a_world_point_puts_the_button_back_and_the_hand_over_the_point()
    {
        var button = AddButtonInRow(out var row);
        var tutorial = AddTutorial(button.Transform);
        tutorial.TryToStartTutorial();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(-6, 1, 8);

        Tutorials.MoveTapTutorial(post.Transform, new TutorialProperties());
        // Projected before the steps, so it is the point the hand should reach at the end of its
        // move.
        var expected = VectorExtensions.WorldToCanvasAnchoredPosition(Tutorials.GetComponentInParent<Canvas>(), post.Transform.Position);
        _game.StepSeconds(0.6f);

        // Moving on must undo the lift just as stopping does, or the button would stay on the
        // background.
        Assert.Same(row.Transform, button.Transform.Parent);
        Assert.Equal(1, button.Transform.SiblingIndex);
        var hand = Tutorials.CurrentHand!;
        // The hand was a child of the button. It has to go back under the service before it can be
        // placed in canvas coordinates.
        Assert.Same(Tutorials.Transform, hand.Transform.Parent);
        Assert.Equal(expected, hand.GetComponent<RectTransform>()!.AnchoredPosition, new Vector2Comparer(0.01f));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Tap to skip", true)]
    public void The_hand_shows_its_text_box_only_for_a_text(string? text, bool shown)
    {
        var hand = Tutorials.tutorialHands[0];
        var box = new GameObject("TextBox");
        // The hand's text parts are replaced by new objects, so the test can watch the box without
        // relying on the prefab's layout.
        hand.textBackgroundObject = box;
        hand.tutorialText = UIObjects.Create<Text>("HandText");

        hand.SetText(text);

        Assert.Equal(shown, box.ActiveSelf);
        if (shown) Assert.Equal(text, hand.tutorialText.Value);
    }

    [Fact]
    public void A_missing_target_or_hand_is_logged_and_nothing_shows()
    {
        Tutorials.ShowTapTutorial(null, new TutorialProperties());
        Assert.True(_game.Logs.Contains(LogType.Error, "Tutorial transform is null!"));

        // An empty array leaves no hand of the requested type, which must be logged without a
        // target being set.
        Tutorials.tutorialHands = [];
        Tutorials.ShowTapTutorial(new GameObject("Somewhere").Transform, new TutorialProperties());
        Assert.True(_game.Logs.Contains(LogType.Error, $"There is no tutorial of type {typeof(TapTutorialHand)} in tutorialHands array!"));
        Assert.Null(Tutorials.CurrentTarget);
    }
}
