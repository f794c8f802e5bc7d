/*
 * Follows wish bubbles and interaction rings from spawning through their timed run to their return
 * to the pool. Both services come from the ServiceLocator, so the constructor starts the game
 * first; it also makes a bare guest object for them to hang on. Tests spawn, step the clock and
 * read alpha, progress or the active flag. Since pools hand the same instance out again, several
 * tests check that nothing of its earlier use is left.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Feedback;

namespace Resort.Game.Tests.World;

/// <summary>The wish bubbles over guests and the interaction ring over the player, as the game scene builds them.</summary>
public class GuestFeedbackTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly GameObject _guest;

    public GuestFeedbackTests()
    {
        _game.StartGame();
        _guest = new GameObject("Guest");
        _guest.Transform.Position = new Vector3(3, 0, 3);
    }

    public void Dispose()
    {
        // The time scale is static and would outlast this game, slowing later tests. Resetting it
        // here works even when an assertion has failed.
        Time.TimeScale = 1f;
        _game.Dispose();
    }

    private static EmotionBubbleService Bubbles => ServiceLocator.GetService<EmotionBubbleService>()!;

    private static InteractLoadingBarService Bars => ServiceLocator.GetService<InteractLoadingBarService>()!;

    private static float Alpha(EmotionBubble bubble) => bubble.GetComponent<CanvasGroup>()!.Alpha;

    [Theory]
    [InlineData(EmotionBubbleService.EmotionType.Drink, FeedbackSprites.Drink)]
    [InlineData(EmotionBubbleService.EmotionType.NoWater, FeedbackSprites.NoWater)]
    public void A_bubble_shows_its_wish_under_its_parent_and_fades_in(EmotionBubbleService.EmotionType type, string icon)
    {
        var bubble = Bubbles.SpawnEmotionBubble(type, _guest.Transform, selfDestroying: false)!;

        Assert.Same(_guest.Transform, bubble.Transform.Parent);
        Assert.Equal(icon, bubble.iconImage!.SpriteName);
        // Read before any step: the bubble must start invisible, or it would flash before fading
        // in.
        Assert.Equal(0f, Alpha(bubble));
        _game.StepSeconds(0.6f);
        Assert.Equal(1f, Alpha(bubble));
        // The template only serves to make bubbles and must itself stay hidden.
        Assert.False(Bubbles.emotionBubbleTemplate!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_wish_without_an_icon_shows_an_empty_bubble()
    {
        // With no entries, the lookup for the wish finds nothing; the bubble must still appear,
        // without a sprite.
        Bubbles.emotionDataArray = [];
        var bubble = Bubbles.SpawnEmotionBubble(EmotionBubbleService.EmotionType.Drink, _guest.Transform, selfDestroying: false)!;

        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.Null(bubble.iconImage!.SpriteName);
    }

    [Fact]
    public void A_self_destroying_bubble_starts_fading_five_real_seconds_after_it_appeared_and_goes_back_to_its_pool()
    {
        // At half speed five real seconds are 2.5 of game time, and the half-second fade takes a real second.
        Time.TimeScale = 0.5f;
        var bubble = Bubbles.SpawnEmotionBubble(EmotionBubbleService.EmotionType.Drink, _guest.Transform, selfDestroying: true)!;
        // The steps count real seconds here: 4.9 is just before the countdown ends, 5.5 is halfway
        // through the fade that now lasts from 5 to 6, and 6.5 is past it.
        _game.StepSeconds(4.9f);
        Assert.Equal(1f, Alpha(bubble));

        _game.StepSeconds(0.6f);
        Assert.InRange(Alpha(bubble), 0.01f, 0.99f);
        Assert.True(bubble.GameObject.ActiveSelf);

        _game.StepSeconds(1f);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.False(ObjectPools.IsSpawned(bubble.GameObject));
    }

    [Fact]
    public void A_bubble_taken_back_early_comes_again_fresh_and_its_old_countdown_no_longer_runs()
    {
        var first = Bubbles.SpawnEmotionBubble(EmotionBubbleService.EmotionType.Drink, _guest.Transform, selfDestroying: true)!;
        _game.StepSeconds(1f);
        ObjectPools.Despawn(first.GameObject);

        var again = Bubbles.SpawnEmotionBubble(EmotionBubbleService.EmotionType.Drink, _guest.Transform, selfDestroying: false)!;
        // Getting the same instance is what makes the test meaningful: a countdown left from the
        // first use would now act on the second.
        Assert.Same(first, again);
        Assert.Equal(0f, Alpha(again));
        // The first countdown had four seconds left when the bubble was taken back, so seven
        // seconds would show it firing, fade included.
        _game.StepSeconds(7f);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(1f, Alpha(again));
    }

    [Fact]
    public void A_full_ring_runs_its_action_once_and_goes_back_to_its_pool()
    {
        var bar = Bars.SpawnInteractLoadingBar()!;
        Assert.Same(WorldProbe.Player.Transform, bar.Transform.Parent);
        Assert.Equal(InteractLoadingBarService.DefaultOffset, bar.Transform.LocalPosition);
        var finished = 0;
        bar.StartInteract(() => finished++, 1f);
        Assert.True(_game.Logs.Contains(Engine.Logging.LogType.Log, "interact start"));

        _game.StepSeconds(0.5f);
        // Half of the one-second run, with slack for the length of a step.
        Assert.InRange(bar.Progress, 0.4f, 0.6f);
        Assert.Equal(0, finished);
        _game.StepSeconds(0.6f);
        Assert.Equal(1, finished);
        Assert.False(bar.GameObject.ActiveSelf);
        // Runs well past the end, where a ring still ticking in the pool would count a second
        // time.
        _game.StepSeconds(1f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_ring_stopped_before_it_is_full_never_runs_its_action_and_the_next_one_starts_empty()
    {
        var bar = Bars.SpawnInteractLoadingBar(_guest.Transform, new Vector3(0, 2, 0))!;
        // The offset is added to the guest's position: (3, 0, 3) plus (0, 2, 0).
        Assert.Equal(new Vector3(3, 2, 3), bar.Transform.Position);
        var finished = 0;
        bar.StartInteract(() => finished++, 1f);
        _game.StepSeconds(0.9f);
        bar.StopInteract();
        // Without the stop the ring would have filled 0.1 seconds into this wait.
        _game.StepSeconds(0.5f);
        Assert.Equal(0, finished);

        var next = Bars.SpawnInteractLoadingBar()!;
        Assert.Same(bar, next);
        // The reused ring had been stopped at about 0.9, so its progress must be reset on
        // spawning.
        Assert.Equal(0f, next.Progress);

        // Taken back by its pool without a stop, it does not finish either.
        next.StartInteract(() => finished++, 1f);
        _game.StepSeconds(0.5f);
        ObjectPools.Despawn(next.GameObject);
        _game.StepSeconds(1f);
        Assert.Equal(0, finished);
    }
}
