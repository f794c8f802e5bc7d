/*
 * Checks how the quest list and its card follow the quest system, on a small hand-built HUD with
 * made-up quests instead of the real scene. Open builds the canvas, card and list inside the quest
 * world, then initialises the system, which starts the first quest. Tests drive progress by
 * raising the shared _progress event and step time to see what the card shows during and after its
 * animations. The system moves to the next quest at once, while the card lags behind it until the
 * completion has played.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Quests;

public class QuestHudTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly GameEvent _progress = QuestWorld.Event();

    private static readonly Vector2 CardHome = new(0, -360);

    public void Dispose() => _game.Dispose();

    private (QuestWorld World, QuestListUI List) Open(params BaseQuestSO[] quests)
    {
        // Filled by the callback below, which has to run inside QuestWorld.Open for the list to be
        // there on return.
        QuestListUI? list = null;
        var world = QuestWorld.Open(_game.Host, quests, extra: () =>
        {
            var canvas = UIObjects.CreateScreenCanvas("Hud");
            var card = UIObjects.Create("Card", canvas.RectTransform);
            card.Place(new Vector2(0.5f, 1f), CardHome, new Vector2(720, 150));
            var group = card.GameObject.AddComponent<CanvasGroup>();
            var ui = card.GameObject.AddComponent<QuestUI>();
            ui.questNameText = UIObjects.Create<Text>("Name", card);
            ui.progressBarText = UIObjects.Create<Text>("Progress", card);
            ui.progressBarFill = UIObjects.Create<Image>("Fill", card);
            list = UIObjects.Create<QuestListUI>("List", canvas.RectTransform);
            list.questUI = ui;
            list.questUICanvasGroup = group;
        });
        // Comes after the HUD is built, so the list is already present when the first quest
        // starts.
        world.System.Initialize();
        return (world, list!);
    }

    [Fact]
    public void The_card_counts_progress_and_holds_the_next_quest_back_until_its_completion_has_played()
    {
        var first = QuestWorld.Quest<GeneralQuestSO>("First", 2, _progress);
        var second = QuestWorld.Quest<GeneralQuestSO>("Second", 3, _progress);
        var (world, list) = Open(first, second);
        Assert.Same(first, list.ShownQuest);
        Assert.Equal(("First", "0 / 2"), (list.questUI!.questNameText!.Value, list.questUI.progressBarText!.Value));

        _progress.Raise();
        // With game time stopped, the fill must still reach 1 / 2 = 0.5, so the card's animation
        // has to run on unscaled time.
        Time.TimeScale = 0f;
        _game.StepSeconds(0.6f);
        Assert.Equal("1 / 2", list.questUI.progressBarText.Value);
        Assert.Equal(0.5f, list.questUI.progressBarFill!.FillAmount, 0.01f);

        _progress.Raise();
        // The same event feeds both quests, yet the raise that completes the first must not count
        // for the second, which later shows "0 / 3".
        Assert.Same(second, world.System.CurrentQuest);
        Assert.True(list.IsAnimating);
        Assert.Null(list.ShownQuest);
        // Brackets the moment of the change: still nothing shown at 1.4 s, the second quest shown
        // by 1.6 s.
        _game.StepSeconds(1.4f);
        Assert.Null(list.ShownQuest);
        _game.StepSeconds(0.2f);

        Assert.Same(second, list.ShownQuest);
        Assert.Equal(("Second", "0 / 3"), (list.questUI.questNameText.Value, list.questUI.progressBarText.Value));
        Assert.True(list.IsShowing);
    }

    [Fact]
    public void A_silent_quest_next_in_the_chain_leaves_the_card_hidden_after_the_completion()
    {
        var first = QuestWorld.Quest<GeneralQuestSO>("First", 1, _progress);
        var silent = QuestWorld.Quest<GeneralQuestSO>("Silent", 1, QuestWorld.Event("Other"));
        silent.isSilentQuest = true;
        var (_, list) = Open(first, silent);

        _progress.Raise();
        // Just past the time at which a visible next quest would have been shown, so an empty card
        // here means it was held back for good.
        _game.StepSeconds(1.6f);

        Assert.Null(list.ShownQuest);
        Assert.False(list.IsShowing);
    }

    [Fact]
    public void Deferred_visuals_wait_for_their_event_and_come_back_at_once_after_a_restart()
    {
        var dirty = QuestWorld.Event("Dirty");
        var quest = QuestWorld.Quest<GeneralQuestSO>("Deferred", 1, _progress);
        quest._deferredActivationEvents = [dirty];
        var (_, list) = Open(quest);
        Assert.True(quest.IsVisualsDeferred);
        Assert.Null(list.ShownQuest);

        dirty.Raise();
        Assert.Same(quest, list.ShownQuest);
        // The saved flag is what brings the card back after a restart; the quest also drops its
        // listener, so a second raise finds nobody.
        Assert.True(SaveService.Get("VisualsActive_" + quest.ID, false));
        Assert.Equal(0, dirty.ListenerCount);

        _game.Restart();
        var again = QuestWorld.Quest<GeneralQuestSO>("Deferred", 1, _progress);
        // The flag's key contains the quest ID, so the rebuilt quest has to take over the old one.
        // Its new "Dirty" event is not raised.
        again.ID = quest.ID;
        again._deferredActivationEvents = [QuestWorld.Event("Dirty")];
        var (_, relaunched) = Open(again);
        Assert.Same(again, relaunched.ShownQuest);
    }

    [Fact]
    public void Ten_quests_in_a_row_leave_the_card_where_it_was_laid_out_also_when_one_starts_during_the_last_ones_slide()
    {
        // Ten quests make nine changes, one for each gap below.
        var quests = Enumerable.Range(1, 10).Select(i => QuestWorld.Quest<GeneralQuestSO>("Quest " + i, 1, _progress)).ToArray();
        var (_, list) = Open(quests);
        var card = list.questUI!.GetComponent<RectTransform>()!;
        // Into the slide (it runs from 1.0 to 1.5 s), before it, and after it.
        float[] gaps = [1.2f, 0.1f, 1.3f, 1.4f, 2f, 1.1f, 0.6f, 1.25f, 3f];
        for (var i = 1; i < quests.Length; i++)
        {
            _game.StepSeconds(gaps[i - 1]);
            // Calls the card directly, not through the list, so that a new quest can cut into a
            // running slide.
            list.questUI.Initialize(quests[i]);
        }
        _game.StepSeconds(2f);

        // Compared without tolerance: a resting place read from a card in mid-slide would shift it
        // a little with each change, and the shifts would add up.
        Assert.Equal(CardHome, card.AnchoredPosition);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void A_timed_quests_card_counts_seconds_of_its_duration()
    {
        var timed = QuestWorld.Quest<TimedQuestSO>("Timed");
        timed.duration = 5f;
        var (_, list) = Open(timed);

        _game.StepSeconds(2.6f);

        // 2.6 s reads as 2, so elapsed seconds are cut to whole ones, not rounded.
        Assert.Equal("2 s / 5 s", list.questUI!.progressBarText!.Value);
    }
}
