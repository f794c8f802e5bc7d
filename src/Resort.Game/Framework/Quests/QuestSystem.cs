using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests;

/// <summary>Runs the game's one quest chain. No quest has been authored into the chain yet, so starting it starts nothing.</summary>
public sealed class QuestSystem : BaseService<QuestSystem>
{
    private readonly List<object> _quests = new();

    public IReadOnlyList<object> Quests => _quests;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
