using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A particle effect: emits over time and in bursts during each cycle of <see cref="Duration"/>,
/// moves particles under speed, gravity and drag, and fades colour and size over their life.
/// Particles live in one struct array that grows up to <see cref="MaxParticles"/>; dead ones are
/// swapped out, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private const int InitialCapacity = 16;
    private const float MinimumLifetime = 0.001f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static List<ParticleEmitter> EnabledEmitters => EngineContext.Current.Registries.Emitters;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _rateRemainder;
    private bool _playing;
    private bool _emitting;
    private Random _random = new(0);
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0.05f, value);
    }

    public bool Looping { get; set; } = true;

    /// <summary>Start (from a clear state) whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Scale of world gravity (9.81 down) applied to the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplies <see cref="StartColor"/> by life fraction; none keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size by life fraction; none keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Fixed seed for repeatable effects; none picks a fresh one on every play.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Simulate on real time, unaffected by the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Every enabled emitter, for the renderer.</summary>
    public static IReadOnlyList<ParticleEmitter> AllEnabled => EnabledEmitters;

    /// <summary>Still emitting or showing particles (children included by default); false once a finished effect's last particle died.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        // Index loops: this is polled every frame by whoever waits for an effect to end.
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (AnyAliveBelow(transform.GetChild(i))) return true;
        return false;
    }

    /// <summary>Starts emitting from the beginning of a cycle; an emitter still emitting carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _rateRemainder = 0f;
            _random = new Random(RandomSeed ?? Chance.NextSeed());
        }
        if (withChildren) ForEachChildEmitter(e => e.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForEachChildEmitter(e => e.Stop(false, clear));
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForEachChildEmitter(e => e.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Position of a particle in world space, whichever space the emitter simulates in.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        SimulationSpace == ParticleSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    internal void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f) return;
        if (_emitting) AdvanceEmission(deltaSeconds);
        UpdateParticles(deltaSeconds);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    protected internal override void OnEnable()
    {
        EnabledEmitters.Add(this);
        if (!PlayOnAwake) return;
        _emitting = false;
        _count = 0;
        Play(false);
    }

    protected internal override void OnDisable()
    {
        EnabledEmitters.Remove(this);
        Stop(false, clear: true);
    }

    protected internal override void OnDestroy() => EnabledEmitters.Remove(this);

    protected internal override void Update() =>
        Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    private void AdvanceEmission(float deltaSeconds)
    {
        var remaining = deltaSeconds;
        while (remaining > 0f && _emitting)
        {
            var segmentEnd = Math.Min(_time + remaining, _duration);
            foreach (var burst in Bursts)
                if (burst.Time >= _time && burst.Time < segmentEnd) Emit(burst.Count);

            _rateRemainder += RateOverTime * (segmentEnd - _time);
            var fromRate = (int)_rateRemainder;
            _rateRemainder -= fromRate;
            Emit(fromRate);

            remaining -= segmentEnd - _time;
            _time = segmentEnd;
            if (_time < _duration) break;
            if (Looping) _time = 0f;
            else _emitting = false;
        }
    }

    private void UpdateParticles(float deltaSeconds)
    {
        var gravity = Gravity * GravityModifier * deltaSeconds;
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var keep = Math.Clamp(1f - Drag * deltaSeconds, 0f, 1f);
        var colorOverLife = ColorOverLifetime;
        var sizeOverLife = SizeOverLifetime;

        var i = 0;
        while (i < _count)
        {
            ref var particle = ref _particles[i];
            particle.Age += deltaSeconds;
            if (particle.Age >= particle.Lifetime)
            {
                particle = _particles[--_count];
                continue;
            }
            particle.Velocity = (particle.Velocity + gravity) * keep;
            particle.Position += particle.Velocity * deltaSeconds;
            Evaluate(ref particle, colorOverLife, sizeOverLife);
            i++;
        }
    }

    private static void Evaluate(ref Particle particle, ColorGradient? colorOverLife, FloatCurve? sizeOverLife)
    {
        var life = particle.NormalizedAge;
        particle.Color = colorOverLife is null ? particle.StartColor : Multiply(particle.StartColor, colorOverLife.Evaluate(life));
        particle.Size = sizeOverLife is null ? particle.StartSize : particle.StartSize * sizeOverLife.Evaluate(life);
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(InitialCapacity, _particles.Length * 2)));

        PickShapePoint(out var position, out var direction);
        var velocity = direction * StartSpeed.Pick(_random);
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        ref var particle = ref _particles[_count++];
        particle = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = ValidLifetime(StartLifetime.Pick(_random)),
            StartSize = StartSize.Pick(_random),
            StartColor = StartColor,
        };
        Evaluate(ref particle, ColorOverLifetime, SizeOverLifetime);
    }

    // A lifetime that is not a number would keep its particle, and the effect, alive for ever.
    private static float ValidLifetime(float seconds) => float.IsNaN(seconds) ? MinimumLifetime : Math.Max(MinimumLifetime, seconds);

    private void PickShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                var angle = _random.NextSingle() * MathF.Tau;
                var radius = ShapeRadius * MathF.Sqrt(_random.NextSingle());
                var (sin, cos) = MathF.SinCos(angle);
                position = new Vector3(cos * radius, 0f, sin * radius);
                // Particles at the rim lean out by the full cone angle, those at the centre go straight up.
                var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
                var lean = ShapeRadius > 0f ? radius / ShapeRadius : _random.NextSingle();
                direction = Vector3.Normalize(new Vector3(cos * lean * spread, 1f, sin * lean * spread));
                break;
            }
            default:
            {
                direction = RandomUnitVector();
                if (Shape == EmitterShape.Hemisphere) direction.Y = MathF.Abs(direction.Y);
                position = direction * (ShapeRadius * MathF.Cbrt(_random.NextSingle()));
                break;
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        var z = _random.NextSingle() * 2f - 1f;
        var angle = _random.NextSingle() * MathF.Tau;
        var ring = MathF.Sqrt(1f - z * z);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(ring * cos, z, ring * sin);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void ForEachChildEmitter(Action<ParticleEmitter> action)
    {
        foreach (var child in Transform.Children) VisitBelow(child, action);
    }

    private static void VisitBelow(Transform transform, Action<ParticleEmitter> action)
    {
        foreach (var emitter in transform.GameObject.GetComponents<ParticleEmitter>()) action(emitter);
        foreach (var child in transform.Children) VisitBelow(child, action);
    }

    private static bool AnyAliveBelow(Transform transform)
    {
        var emitter = transform.GameObject.GetComponent<ParticleEmitter>();
        if (emitter is not null && emitter.IsAlive(withChildren: false)) return true;
        for (var i = 0; i < transform.ChildCount; i++)
            if (AnyAliveBelow(transform.GetChild(i))) return true;
        return false;
    }
}
