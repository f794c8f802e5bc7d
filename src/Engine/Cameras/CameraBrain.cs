using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Sits on the main camera and drives it from the virtual cameras. Each frame after update, routines and
/// tweens (so targets have finished moving) and before late update (so world-anchored UI placed there sees
/// this frame's view) it takes the enabled virtual camera of highest
/// priority and, when that changes, blends from the pose the camera had at the switch to the new
/// camera's live pose over <see cref="DefaultBlendTime"/>. The pose goes to this object's transform
/// and the field of view to its <see cref="Camera"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private static List<CameraBrain> EnabledBrains => EngineContext.Current.Registries.CameraBrains;

    private CameraPose _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _hasPose;
    private bool _hadActiveCamera;
    private float _defaultBlendTime = 0.6f;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float DefaultBlendTime
    {
        get => _defaultBlendTime;
        set => _defaultBlendTime = Math.Max(0f, value);
    }

    public CameraBlendCurve BlendCurve { get; set; } = CameraBlendCurve.EaseInOut;

    /// <summary>Blend on real time rather than game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f;

    /// <summary>0..1 through the current blend; 1 when not blending.</summary>
    public float BlendProgress => IsBlending ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    /// <summary>The pose last given to the camera.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>Raised with the new and the previous active virtual camera.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? ActiveCameraChanged;

    internal static IReadOnlyList<CameraBrain> AllEnabled => EnabledBrains;

    protected internal override void OnEnable()
    {
        if (!EnabledBrains.Contains(this)) EnabledBrains.Add(this);
        CameraSystem.EnsureRegistered();
    }

    protected internal override void OnDisable() => EnabledBrains.Remove(this);

    protected internal override void OnDestroy() => EnabledBrains.Remove(this);

    internal void Step() => Step(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Step(float deltaSeconds)
    {
        if (!_hasPose)
        {
            Pose = new CameraPose(Transform.Position, Transform.Rotation, GetComponent<Camera>()?.FieldOfView ?? 60f);
            _hasPose = true;
        }

        var chosen = VirtualCamera.FindHighestPriority();
        if (chosen != ActiveVirtualCamera) Switch(chosen);
        if (ActiveVirtualCamera is null) return;

        var target = ActiveVirtualCamera.UpdateState();
        if (IsBlending)
        {
            _blendElapsed += Math.Max(0f, deltaSeconds);
            // A hair of tolerance so a blend stepped in exact frame times ends on its last frame.
            if (_blendElapsed >= _blendDuration - 1e-4f) _blendDuration = 0f;
        }
        Apply(IsBlending ? CameraPose.Lerp(_blendFrom, target, Ease(_blendElapsed / _blendDuration)) : target);
    }

    private void Switch(VirtualCamera? chosen)
    {
        var previous = ActiveVirtualCamera;
        ActiveVirtualCamera = chosen;
        // The very first camera is cut to; every later switch blends, also back from having none.
        var blend = _hadActiveCamera;
        _hadActiveCamera |= chosen is not null;
        if (chosen is not null && blend && BlendCurve != CameraBlendCurve.Cut && _defaultBlendTime > 0f)
        {
            _blendFrom = Pose;
            _blendElapsed = 0f;
            _blendDuration = _defaultBlendTime;
        }
        else
        {
            _blendDuration = 0f;
        }
        ActiveCameraChanged?.Invoke(chosen, previous);
    }

    private float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return BlendCurve == CameraBlendCurve.EaseInOut ? t * t * (3f - 2f * t) : t;
    }

    private void Apply(CameraPose pose)
    {
        Pose = pose;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = pose.FieldOfView;
    }
}
