using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.Tests.Support;

/// <summary>
/// What the scripted player looks at as a new player would, after every frame: once a quest's card has settled it
/// must stand at its laid-out place, and once the arrow at the player's feet is fully shown its drawn tip must point
/// at the arrow's target. Each check runs once per quest; failing ones throw with the quest's name.
/// </summary>
public sealed class GuidanceChecks
{
    // The card's start animation takes 1.5 s; the arrow's grow takes 0.5 s.
    private const float CardSettleSeconds = 1.7f;
    private const float ArrowSettleSeconds = 0.7f;

    private readonly List<string> _cardsChecked = new();
    private readonly List<string> _arrowsChecked = new();
    private BaseQuestSO? _quest;
    private float _cardShown;
    private float _arrowShown;

    /// <summary>The quests whose card was seen settled at its place.</summary>
    public IReadOnlyList<string> CardsChecked => _cardsChecked;

    /// <summary>The quests whose arrow was seen pointing at its target.</summary>
    public IReadOnlyList<string> ArrowsChecked => _arrowsChecked;

    public void AfterFrame()
    {
        var quest = ServiceLocator.HasService<QuestSystem>() ? ServiceLocator.GetService<QuestSystem>()!.CurrentQuest : null;
        if (quest != _quest)
        {
            _quest = quest;
            _cardShown = _arrowShown = 0f;
        }
        if (quest is null) return;
        CheckCard(quest);
        CheckArrow(quest);
    }

    private void CheckCard(BaseQuestSO quest)
    {
        if (_cardsChecked.Contains(quest.Name) || !ServiceLocator.HasService<QuestListUI>()) return;
        var list = ServiceLocator.GetService<QuestListUI>()!;
        if (list.ShownQuest != quest || list.IsAnimating || !list.IsShowing)
        {
            _cardShown = 0f;
            return;
        }
        _cardShown += Time.UnscaledDeltaTime;
        if (_cardShown < CardSettleSeconds) return;
        var card = list.questUI!.GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(card.AnchoredPosition, QuestBuilder.CardPosition) < 0.5f,
            $"at \"{quest.questName}\" the quest card stands at {card.AnchoredPosition}, laid out at {QuestBuilder.CardPosition}");
        _cardsChecked.Add(quest.Name);
    }

    private void CheckArrow(BaseQuestSO quest)
    {
        if (_arrowsChecked.Contains(quest.Name) || !ServiceLocator.HasService<QuestArrow>()) return;
        var arrow = ServiceLocator.GetService<QuestArrow>()!;
        var focused = ServiceLocator.HasService<TargetFocusService>() && ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive;
        var shown = arrow.Target is { } target && !target.GameObject.IsDestroyed && arrow.State == ArrowState.Distant
                    && arrow.playerArrowModel is { ActiveInHierarchy: true } && !focused;
        if (!shown)
        {
            _arrowShown = 0f;
            return;
        }
        _arrowShown += Time.DeltaTime;
        if (_arrowShown < ArrowSettleSeconds) return;
        var player = WorldProbe.PlayerPosition;
        var way = (arrow.Target!.Position - player) with { Y = 0 };
        if (way.LengthSquared() < 1e-4f) return;
        var (tip, _) = ArrowProbe.Shape(arrow, player);
        Assert.True(Vector3.Dot(tip, Vector3.Normalize(way)) > 0.95f,
            $"at \"{quest.questName}\" the arrow's tip points {tip}, its target {arrow.Target.Name} lies {Vector3.Normalize(way)}");
        _arrowsChecked.Add(quest.Name);
    }
}
