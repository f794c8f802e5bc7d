using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Turns an animator's parameters into visible motion of a figure built from parts: the whole figure (this object)
/// lies, sits, swims, dives or jumps; legs, arms, head and a door part move on top. The game only sets parameters:
/// the pose is laid over the parts' own local poses while a frame is drawn and taken off again afterwards, so the
/// simulation never sees it. Unbound roles are taken from descendants named like the role ("LeftArm", "Door").
/// </summary>
public sealed class PoseRig : Behaviour, IRegistrySlot
{
    /// <summary>How long a dive or a jump lasts, in animation seconds.</summary>
    public const float OneShotSeconds = 1f;

    private const float Degrees = MathF.PI / 180f;
    private static readonly PoseRole[] Roles = Enum.GetValues<PoseRole>();

    private static List<PoseRig> Registered => EngineContext.Current.Registries.PoseRigs;

    private readonly Transform?[] _parts = new Transform?[Roles.Length];
    private readonly (Vector3 Position, Quaternion Rotation)[] _saved = new (Vector3, Quaternion)[Roles.Length + 1];
    private int _registryIndex = -1;
    private bool _applied;
    private double _lastPlayback;
    private double _stride;
    private float _opening;
    private Pose? _oneShot;
    private double _oneShotStart;

    /// <summary>The animator read; when unset at creation, the one on this object or below it.</summary>
    public Animator? Animator { get; set; }

    public PoseMap Map { get; set; } = new();

    /// <summary>Standing height of the figure in this object's local units; scales bob, sinking and jumps.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Full leg cycles per animation second at full walk speed.</summary>
    public float StrideFrequency { get; set; } = 1.6f;

    /// <summary>Animation seconds a door takes to swing fully open or shut.</summary>
    public float OpenSeconds { get; set; } = 0.5f;

    /// <summary>Every enabled rig, in no particular order.</summary>
    public static IReadOnlyList<PoseRig> Active => Registered;

    /// <summary>Lays every active rig's pose over its parts, for the frame about to be drawn.</summary>
    public static void ApplyAll()
    {
        for (var i = 0; i < Registered.Count; i++) Registered[i].Apply();
    }

    /// <summary>Puts every part back exactly where the simulation left it.</summary>
    public static void RestoreAll()
    {
        for (var i = 0; i < Registered.Count; i++) Registered[i].Restore();
    }

    public void Bind(PoseRole role, Transform? part) => _parts[(int)role] = part;

    public Transform? GetPart(PoseRole role) => _parts[(int)role];

    /// <summary>What the parameters show now.</summary>
    public PoseState Evaluate()
    {
        var animator = Animator;
        if (animator is null) return new PoseState(_oneShot, false, 0f, false, false, 0f, _opening, 0f);
        bool walk = false, gather = false, carry = false, lie = false, sit = false, swim = false;
        var gatherHash = 0;
        var entries = Map.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var (hash, pose) = entries[i];
            if (PoseMap.IsOneShot(pose) || !animator.GetBool(hash)) continue;
            switch (pose)
            {
                case Pose.Walk: walk = true; break;
                case Pose.Gather: gather = true; gatherHash = hash; break;
                case Pose.Carry: carry = true; break;
                case Pose.Lie: lie = true; break;
                case Pose.Sit: sit = true; break;
                case Pose.Swim: swim = true; break;
            }
        }
        var stance = _oneShot ?? (swim ? Pose.Swim : lie ? Pose.Lie : sit ? Pose.Sit : null);
        var stanceProgress = _oneShot is null ? 0f : (float)Math.Clamp((animator.PlaybackTime - _oneShotStart) / OneShotSeconds, 0d, 1d);
        return new PoseState(stance, walk, WalkSpeed(animator), carry, gather, gather ? SwingProgress(animator, gatherHash) : 0f, _opening, stanceProgress);
    }

    protected internal override void Awake()
    {
        Animator ??= GameObject.GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        foreach (var role in Roles)
            _parts[(int)role] ??= FindNamed(Transform, role.ToString());
        _lastPlayback = Animator?.PlaybackTime ?? 0d;
    }

    int IRegistrySlot.RegistrySlot
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    protected internal override void OnEnable() => RegistrySlots.Add(Registered, this);

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    /// <summary>Keeps the motion's own clocks in animation time, so that they stop with the animator and game time.</summary>
    protected internal override void LateUpdate()
    {
        var animator = Animator;
        if (animator is null) return;
        var now = animator.PlaybackTime;
        var step = Math.Max(0d, now - _lastPlayback);
        _lastPlayback = now;
        var entries = Map.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var (hash, pose) = entries[i];
            if (!PoseMap.IsOneShot(pose) || !animator.ConsumeTrigger(hash)) continue;
            _oneShot = pose;
            _oneShotStart = now;
        }
        if (_oneShot is not null && now - _oneShotStart >= OneShotSeconds) _oneShot = null;
        var state = Evaluate();
        if (state.Walking || state.Stance == Pose.Swim) _stride += step * StrideFrequency * (0.4f + 0.6f * state.WalkSpeed);
        var open = false;
        for (var i = 0; i < entries.Count; i++) open |= entries[i].Pose == Pose.Open && animator.GetBool(entries[i].Hash);
        var swing = (float)(step / Math.Max(1e-3f, OpenSeconds));
        _opening = Math.Clamp(_opening + (open ? swing : -swing), 0f, 1f);
    }

    private void Apply()
    {
        if (_applied) Restore();
        _saved[^1] = (Transform.LocalPosition, Transform.LocalRotation);
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } part) _saved[i] = (part.LocalPosition, part.LocalRotation);
        _applied = true;
        var state = Evaluate();
        var phase = (float)(_stride % 1d) * 2f * MathF.PI;
        var (bodyOffset, bodyTurn) = Stance(state);
        Transform.RestoreLocalPose(_saved[^1].Position + Vector3.Transform(bodyOffset, _saved[^1].Rotation), Quaternion.Concatenate(bodyTurn, _saved[^1].Rotation));

        var standingWalk = state.Walking && state.Stance is null ? state.WalkSpeed : 0f;
        var legSwing = standingWalk * 35f * MathF.Sin(phase);
        var (leftLeg, rightLeg) = state.Stance switch
        {
            Pose.Sit => (90f, 90f),
            Pose.Swim => (15f * MathF.Sin(phase * 3f), -15f * MathF.Sin(phase * 3f)),
            Pose.Lie or Pose.Dive => (0f, 0f),
            _ => (legSwing, -legSwing),
        };
        Turn(PoseRole.LeftLeg, RaiseForward(leftLeg));
        Turn(PoseRole.RightLeg, RaiseForward(rightLeg));

        var (leftArm, rightArm) = Arms(state, phase, standingWalk);
        Turn(PoseRole.LeftArm, RaiseForward(leftArm));
        Turn(PoseRole.RightArm, RaiseForward(rightArm));

        var bob = new Vector3(0, standingWalk * 0.03f * Height * MathF.Abs(MathF.Sin(phase)), 0);
        if (bob.Y != 0f)
            foreach (var role in (ReadOnlySpan<PoseRole>)[PoseRole.Body, PoseRole.Head, PoseRole.LeftArm, PoseRole.RightArm])
                Shift(role, bob);
        Turn(PoseRole.Door, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -90f * Degrees * state.Opening));
    }

    private void Restore()
    {
        if (!_applied) return;
        _applied = false;
        Transform.RestoreLocalPose(_saved[^1].Position, _saved[^1].Rotation);
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { IsDestroyed: false } part) part.RestoreLocalPose(_saved[i].Position, _saved[i].Rotation);
    }

    /// <summary>Where the whole figure goes for its stance, in its parent's axes turned by its own rotation.</summary>
    private (Vector3 Offset, Quaternion Turn) Stance(PoseState state)
    {
        var p = state.StanceProgress;
        return state.Stance switch
        {
            // On the back, centred over where the feet stood.
            Pose.Lie => (new Vector3(0, 0.12f * Height, 0.5f * Height), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Degrees)),
            Pose.Sit => (new Vector3(0, -0.25f * Height, 0), Quaternion.Identity),
            Pose.Swim => (new Vector3(0, -0.35f * Height, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 80f * Degrees)),
            Pose.Dive => (new Vector3(0, (0.25f * MathF.Sin(MathF.PI * p) - 0.5f * p) * Height, 0.6f * p * Height),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Degrees * p)),
            Pose.Celebrate => (new Vector3(0, 0.3f * Height * MathF.Sin(MathF.PI * p), 0), Quaternion.Identity),
            _ => (Vector3.Zero, Quaternion.Identity),
        };
    }

    /// <summary>Forward raise of each arm in degrees (0 hanging, 90 held forward, 180 straight up).</summary>
    private static (float Left, float Right) Arms(PoseState state, float phase, float standingWalk)
    {
        switch (state.Stance)
        {
            case Pose.Swim:
                var stroke = phase * 180f / MathF.PI * 0.5f;
                return (stroke, stroke + 180f);
            case Pose.Dive or Pose.Celebrate:
                return (170f, 170f);
            case Pose.Lie or Pose.Sit:
                return (0f, 0f);
        }
        var walkSwing = -standingWalk * 25f * MathF.Sin(phase);
        var left = state.Carrying ? 75f : walkSwing;
        var right = state.Gathering ? GatherSwing(state.SwingProgress) : state.Carrying ? 75f : -walkSwing;
        return (left, right);
    }

    /// <summary>Winds up over three fifths of the cycle and strikes through the rest, landing on the hit.</summary>
    private static float GatherSwing(float progress)
    {
        const float low = 20f, high = 150f, windUp = 0.6f;
        if (progress < windUp)
        {
            var t = progress / windUp;
            return low + (high - low) * t * (2f - t);
        }
        var strike = (progress - windUp) / (1f - windUp);
        return high - (high - low) * strike * strike;
    }

    private float WalkSpeed(Animator animator) =>
        Map.WalkSpeedHash != 0 && animator.HasParameter(Map.WalkSpeedHash)
            ? Math.Clamp(float.IsNaN(animator.GetFloat(Map.WalkSpeedHash)) ? 0f : animator.GetFloat(Map.WalkSpeedHash), 0f, 1f)
            : 1f;

    /// <summary>The gathering rhythm's place in its cycle measured from the hit; the animator's own clock when no rhythm runs.</summary>
    private static float SwingProgress(Animator animator, int gatherHash)
    {
        var rhythms = animator.TimedEvents;
        for (var i = 0; i < rhythms.Count; i++)
        {
            var rhythm = rhythms[i];
            if (rhythm.BoolHash != gatherHash || !rhythm.IsRunning) continue;
            var sinceHit = rhythm.CycleProgress - rhythm.Phase;
            return sinceHit < 0f ? sinceHit + 1f : sinceHit;
        }
        return (float)(animator.PlaybackTime % 1d);
    }

    private static Quaternion RaiseForward(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * Degrees);

    private void Turn(PoseRole role, Quaternion turn)
    {
        if (_parts[(int)role] is not { IsDestroyed: false } part || turn == Quaternion.Identity) return;
        part.RestoreLocalPose(part.LocalPosition, Quaternion.Concatenate(turn, part.LocalRotation));
    }

    private void Shift(PoseRole role, Vector3 offset)
    {
        if (_parts[(int)role] is { IsDestroyed: false } part) part.RestoreLocalPose(part.LocalPosition + offset, part.LocalRotation);
    }

    // A copy is not in the registry yet and has laid no pose over its parts.
    private protected override void ClearEngineState()
    {
        base.ClearEngineState();
        _registryIndex = -1;
        _applied = false;
    }

    private void Unregister()
    {
        Restore();
        RegistrySlots.Remove(Registered, this);
    }

    private static Transform? FindNamed(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            var found = FindNamed(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
