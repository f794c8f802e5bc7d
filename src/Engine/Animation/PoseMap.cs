namespace Engine.Animation;

/// <summary>
/// Which animator parameter shows which <see cref="Pose"/>: bools hold a pose while true, triggers start the one-shot
/// poses (<see cref="Pose.Dive"/>, <see cref="Pose.Celebrate"/>), and one float gives the walk speed. Content
/// keeps one map for its characters and props.
/// </summary>
[CloneWithOwner]
public sealed class PoseMap
{
    private readonly List<(int Hash, Pose Pose)> _entries = new();

    internal List<(int Hash, Pose Pose)> Entries => _entries;

    /// <summary>Hash of the float read as the walk speed (0..1), or 0 when walks run at full speed.</summary>
    public int WalkSpeedHash { get; private set; }

    /// <summary>Shows <paramref name="pose"/> from the parameter <paramref name="parameter"/>; several parameters may show one pose.</summary>
    public PoseMap Map(string parameter, Pose pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _entries.Add((Animator.StringToHash(parameter), pose));
        return this;
    }

    public PoseMap WalkSpeedFrom(string floatParameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(floatParameter);
        WalkSpeedHash = Animator.StringToHash(floatParameter);
        return this;
    }

    internal static bool IsOneShot(Pose pose) => pose is Pose.Dive or Pose.Celebrate;
}
