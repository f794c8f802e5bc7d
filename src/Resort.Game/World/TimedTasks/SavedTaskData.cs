namespace Resort.Game.World.TimedTasks;

/// <summary>A task as it is saved: its due instant in UTC, packed as <see cref="DateTime.ToBinary"/> packs a UTC time.</summary>
public sealed class SavedTaskData
{
    public string Id = "";
    public float Duration;
    public long EndTimeBinary;
    public bool IsReadyToClaim;
}
