using Engine.Logging;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests;

/// <summary>
/// Runs the game's one quest chain: restores the current quest, replays the permanent events of the quests done,
/// starts the current quest and the next one each time it completes. Quests run their routines on it.
/// </summary>
public sealed class QuestSystem : BaseService<QuestSystem>
{
    public QuestListSO? mainQuestList;
    public BaseQuestSO? testQuest;

    private readonly Saveable<int> _currentQuestIndex = new("CurrentQuestIndex", -1);
    private readonly Saveable<string?> _currentQuestID = new("CurrentQuestID", null);

    public event Action? OnQuestSystemInitialized;

    public BaseQuestSO? CurrentQuest { get; private set; }

    public int CurrentQuestIndex => _currentQuestIndex.Value;

    public string? CurrentQuestID => _currentQuestID.Value;

    public bool IsInitialized { get; private set; }

    private BaseQuestSO[] Quests => mainQuestList?.questArray ?? [];

    public void Initialize()
    {
        foreach (var quest in Quests) quest.ResetSaveableInstances();
        foreach (var quest in Quests)
        {
            if (!quest.IsCompleted) break;
            quest.OnPermanentStart();
            quest.OnPermanentComplete();
        }
        StartCurrentQuest();
        IsInitialized = true;
        OnQuestSystemInitialized?.Invoke();
    }

    public void StartCurrentQuest()
    {
        var quests = Quests;
        if (testQuest is not null)
        {
            _currentQuestID.Value = testQuest.ID;
            _currentQuestIndex.Value = Array.IndexOf(quests, testQuest);
        }
        var id = _currentQuestID.Value;
        if (!string.IsNullOrEmpty(id))
        {
            CurrentQuest = quests.FirstOrDefault(q => q.ID == id);
            if (CurrentQuest is not null)
            {
                StartOrPassOver(CurrentQuest);
                return;
            }
            Debug.LogError("There is no quest with given ID: " + id + "! Trying with index..");
        }
        var index = _currentQuestIndex.Value;
        if (index == -1)
        {
            StartNextQuest();
            return;
        }
        if (index >= 0 && index < quests.Length)
        {
            CurrentQuest = quests[index];
            StartOrPassOver(CurrentQuest);
            return;
        }
        // A stored position past the chain (a shorter list shipped since) would leave the game without quests.
        Debug.LogError($"Quest index: {index} out of bounds! Returning..");
        _currentQuestIndex.Value = -1;
        StartNextQuest();
    }

    public void StartNextQuest()
    {
        var quests = Quests;
        while (true)
        {
            Unsubscribe(CurrentQuest);
            var index = _currentQuestIndex.Value + 1;
            _currentQuestIndex.Value = index;
            if (index >= quests.Length)
            {
                _currentQuestID.Value = null;
                _currentQuestIndex.Value = -1;
                CurrentQuest = null;
                return;
            }
            CurrentQuest = quests[index];
            _currentQuestID.Value = CurrentQuest.ID;
            if (CurrentQuest.IsCompleted) continue;
            Subscribe(CurrentQuest);
            CurrentQuest.StartQuest();
            return;
        }
    }

    // A quit during a quest's completion actions leaves it stored as current although it has paid: it must not pay twice.
    private void StartOrPassOver(BaseQuestSO quest)
    {
        if (quest.IsCompleted)
        {
            StartNextQuest();
            return;
        }
        Subscribe(quest);
        quest.StartQuest();
    }

    private void Subscribe(BaseQuestSO quest)
    {
        quest.OnCompleted -= OnCurrentQuestCompleted;
        quest.OnCompleted += OnCurrentQuestCompleted;
    }

    private void Unsubscribe(BaseQuestSO? quest)
    {
        if (quest is not null) quest.OnCompleted -= OnCurrentQuestCompleted;
    }

    private void OnCurrentQuestCompleted()
    {
        if (CurrentQuest is not null) StartNextQuest();
    }
}
