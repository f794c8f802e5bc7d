namespace Resort.Game.Framework.Quests;

/// <summary>One scripted step of a quest's start or completion list; it calls <c>onComplete</c> once when it is done.</summary>
public interface IQuestAction
{
    void Execute(BaseQuestSO? ownerQuest, Action onComplete);
}
