namespace Engine.Tests.Objects;

/// <summary>Writes every hook it receives to a shared journal as "name:Hook".</summary>
internal class HookRecorder : Behaviour
{
    /// <summary>The journal new recorders write to, so hooks run inside AddComponent are recorded too.</summary>
    public static List<string>? CurrentJournal { get; set; }

    public List<string> Journal { get; set; } = CurrentJournal ?? new();

    public string Label { get; set; } = "";

    /// <summary>Set by the builder before creation hooks run; Awake records it.</summary>
    public int Configured { get; set; }

    public int AwakeSawConfigured { get; private set; } = -1;

    private void Note(string hook) => Journal.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");

    protected internal override void Awake()
    {
        AwakeSawConfigured = Configured;
        Note("Awake");
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
