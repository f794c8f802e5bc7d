/*
 * Checks how a particle emitter creates, ages, moves and retires its particles. Make configures an
 * emitter while its object is inactive and then activates it, so playing starts with the full
 * settings. The tests then advance the headless host by chosen times and compare particle counts,
 * positions, colours and the alive state with values worked out from those settings.
 */
using System.Numerics;
using Engine.Particles;
using TestSupport;

namespace Engine.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NonLoopingEffectStopsBeingAliveOnceItsLastParticleDied()
    {
        var emitter = Make("cleaned", e =>
        {
            e.Looping = false;
            e.Duration = 1f;
            e.StartLifetime = 0.5f;
            e.RateOverTime = 20f;
        });
        Assert.True(emitter.IsPlaying);

        // Emission lasts 1 second and a particle 0.5. At 0.9 the emitter still emits, at 1.1 it
        // has stopped but late particles live on, and at 1.6 the last of them is gone.
        _host.StepSeconds(0.9f);
        Assert.True(emitter.IsEmitting);
        Assert.True(emitter.IsAlive());

        _host.StepSeconds(0.2f);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsAlive());
        Assert.True(emitter.ParticleCount > 0);

        _host.StepSeconds(0.5f);
        Assert.False(emitter.IsAlive());
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void LifetimeThatIsNotANumberStillLetsTheEffectEnd()
    {
        var emitter = Make("broken", e =>
        {
            e.Looping = false;
            e.Duration = 0.2f;
            // Ordered comparisons with NaN are false, so a check such as age >= lifetime would
            // never come true. The effect must still be over at 0.5 seconds.
            e.StartLifetime = float.NaN;
            e.RateOverTime = 50f;
        });

        _host.StepSeconds(0.5f);
        Assert.False(emitter.IsAlive());
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void LoopingEffectStaysAliveUntilStoppedThenItsParticlesFinish()
    {
        var emitter = Make("sleep", e =>
        {
            e.Duration = 0.5f;
            e.StartLifetime = 0.3f;
            e.RateOverTime = 30f;
        });
        // Six cycles of 0.5 seconds, long after a non-looping effect would have ended.
        _host.StepSeconds(3f);
        Assert.True(emitter.IsAlive());

        emitter.Stop();
        Assert.True(emitter.IsAlive());
        // Stop ends emission but leaves the living particles to finish, and 0.35 seconds is just
        // over their 0.3 second lifetime. Stopping with clear drops them at once.
        _host.StepSeconds(0.35f);
        Assert.False(emitter.IsAlive());

        emitter.Play();
        _host.Step();
        Assert.True(emitter.IsAlive());
        emitter.Stop(clear: true);
        Assert.False(emitter.IsAlive());
    }

    [Fact]
    public void BurstsFireOncePerCycleAtTheirTimes()
    {
        var emitter = Make("coins", e =>
        {
            e.Duration = 1f;
            // Longer than the whole test, so no particle dies and the count is the running total
            // of the bursts.
            e.StartLifetime = 10f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        // The first burst gives 5. At roughly 0.45 seconds nothing is added, and past 0.5 the
        // second makes 8. Past 1.0 the next cycle adds 5 for 13, and past 1.5 it adds 3 for 16.
        _host.Step();
        Assert.Equal(5, emitter.ParticleCount);
        _host.StepSeconds(0.45f);
        Assert.Equal(5, emitter.ParticleCount);
        _host.StepSeconds(0.1f);
        Assert.Equal(8, emitter.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.Equal(13, emitter.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.Equal(16, emitter.ParticleCount);
    }

    [Fact]
    public void RateIsSpreadOverFramesAndCappedByMaxParticles()
    {
        var emitter = Make("dust", e =>
        {
            e.StartLifetime = 100f;
            e.RateOverTime = 50f;
            e.MaxParticles = 80;
        });
        _host.StepSeconds(1f);
        // A rate of 50 gives 50 particles in a second, with one fewer allowed for rounding over
        // the frames. Another second would make 100, but the cap holds it at 80.
        Assert.InRange(emitter.ParticleCount, 49, 50);
        _host.StepSeconds(1f);
        Assert.Equal(80, emitter.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLife()
    {
        var emitter = Make("puff", e =>
        {
            e.RateOverTime = 0f;
            e.StartLifetime = 1f;
            e.StartSpeed = 0f;
            e.StartSize = 2f;
            e.StartColor = new Color(1f, 1f, 1f, 0.5f);
            e.ColorOverLifetime = new ColorGradient(
                new GradientKey(0f, Color.Red),
                new GradientKey(0.5f, Color.Blue),
                new GradientKey(1f, Color.Blue.WithAlpha(0f)));
            e.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // At a quarter of its life the particle is halfway from red to blue, and the gradient's
        // alpha of 1 is multiplied by the start alpha of 0.5. Its size is 2 × 0.75 = 1.5.
        _host.Step(1, 0.25f);
        var particle = emitter.Particles[0];
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), particle.Color);
        Assert.Equal(1.5f, particle.Size, 1e-4f);

        // At three quarters, the gradient's alpha is halfway from 1 to 0, so 0.5 × 0.5 = 0.25, and
        // the size is 2 × 0.25 = 0.5.
        _host.Step(2, 0.25f);
        particle = emitter.Particles[0];
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), particle.Color);
        Assert.Equal(0.5f, particle.Size, 1e-4f);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void SimulationSpaceDecidesWhetherParticlesMoveWithTheEmitter(ParticleSpace space, float expectedX)
    {
        var emitter = Make("trail", e =>
        {
            e.SimulationSpace = space;
            e.RateOverTime = 0f;
            e.StartSpeed = 0f;
            e.StartLifetime = 5f;
            // With no radius and no speed the particle stays where it was born, so its final X
            // depends on the simulation space alone.
            e.ShapeRadius = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.Step();
        emitter.Transform.Position = new Vector3(10f, 0f, 0f);
        _host.Step();
        Assert.Equal(expectedX, emitter.WorldPosition(emitter.Particles[0]).X, 1e-4f);
    }

    [Fact]
    public void GravityPullsDownAndConeStartsWithinItsAngle()
    {
        var emitter = Make("fountain", e =>
        {
            e.RateOverTime = 0f;
            e.StartSpeed = 4f;
            e.StartLifetime = 5f;
            e.ConeAngle = 30f;
            e.GravityModifier = 1f;
            e.RandomSeed = 7;
            e.Bursts.Add(new ParticleBurst(0f, 200));
        });
        _host.Step(1, 0.001f);
        // Despite its name this is a lower bound: the smallest upward part a unit direction may
        // have within 30 degrees, about 0.866 less 0.01 of tolerance. The step before it is just a
        // millisecond, so gravity has hardly bent the velocities yet.
        var maxLean = MathF.Cos(30f * MathF.PI / 180f) - 1e-2f;
        foreach (var particle in emitter.Particles)
        {
            Assert.True(Vector3.Normalize(particle.Velocity).Y >= maxLean);
            Assert.InRange(new Vector2(particle.Position.X, particle.Position.Z).Length(), 0f, 1.05f);
        }

        _host.StepSeconds(1f);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f));
    }

    [Theory]
    [InlineData(EmitterShape.Sphere, -1f)]
    [InlineData(EmitterShape.Hemisphere, 0f)]
    public void SphereShapesEmitOutwardsFromInsideTheirRadius(EmitterShape shape, float lowestDirectionY)
    {
        var emitter = Make("pop", e =>
        {
            e.Shape = shape;
            e.ShapeRadius = 2f;
            e.RateOverTime = 0f;
            e.StartSpeed = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 300));
        });
        _host.Step(1, 0.001f);
        // Starts at 1, the highest Y a particle of speed 1 can have. The lowest of 300 must come
        // within 0.3 of the shape's limit, which shows that a sphere also emits downwards and a
        // hemisphere does not.
        var lowest = 1f;
        foreach (var particle in emitter.Particles)
        {
            Assert.InRange(particle.Position.Length(), 0f, 2.01f);
            lowest = Math.Min(lowest, particle.Velocity.Y);
            // A dot product that is not negative means the particle is moving away from the
            // centre, not through it.
            Assert.True(Vector3.Dot(particle.Velocity, particle.Position) >= -1e-4f);
        }
        Assert.InRange(lowest, lowestDirectionY - 1e-3f, lowestDirectionY + 0.3f);
    }

    [Fact]
    public void ReactivationReplaysFromScratchAndParentsReportAliveChildren()
    {
        var parent = Make("effect", e =>
        {
            e.Looping = false;
            e.RateOverTime = 0f;
            e.Duration = 0.1f;
        });
        var child = new GameObject("sparks").AddComponent<ParticleEmitter>();
        child.Transform.SetParent(parent.Transform);
        child.Looping = false;
        child.Duration = 0.1f;
        child.StartLifetime = 1f;
        child.RateOverTime = 0f;
        child.Bursts.Add(new ParticleBurst(0f, 4));

        _host.StepSeconds(0.5f);
        // The parent has no particles of its own, so it counts as alive at 0.5 seconds only
        // through the child, whose burst lives for 1 second. At 1.1 seconds that has ended too.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        _host.StepSeconds(0.6f);
        Assert.False(parent.IsAlive());

        parent.GameObject.SetActive(false);
        Assert.Equal(0, child.ParticleCount);
        parent.GameObject.SetActive(true);
        // Reactivating the parent restarts the child as well, so its burst at time 0 fires again
        // and gives 4 new particles.
        _host.Step();
        Assert.Equal(4, child.ParticleCount);
        Assert.True(parent.IsAlive());
    }

    /// <summary>
    /// Returns an emitter that is already active. The object is switched off before the component
    /// is added, because activation is what starts playing and the settings must be complete by
    /// then.
    /// </summary>
    private static ParticleEmitter Make(string name, Action<ParticleEmitter> configure)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        var emitter = gameObject.AddComponent<ParticleEmitter>();
        configure(emitter);
        gameObject.SetActive(true);
        return emitter;
    }
}
