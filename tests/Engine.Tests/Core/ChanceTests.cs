/*
 * Checks the engine's random source, Chance, for repeatable seeds, for ranges and for even spread
 * over the disc and the ball. The seed test goes through Run, which starts the engine loop with a
 * given seed, draws through a particle emitter, a shake and direct calls, and returns a tuple
 * compared by value. The other tests draw straight from the static Chance, while the _host field
 * keeps an engine running.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Tweens;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class ChanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_seeded_run_repeats_exactly_and_another_seed_runs_differently()
    {
        var first = Run(seed: 7);
        var again = Run(seed: 7);
        var other = Run(seed: 8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Draws_stay_in_their_ranges_and_shapes()
    {
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(Chance.Value, 0f, 1f);
            Assert.InRange(Chance.Range(-3, 4), -3, 3);
            Assert.InRange(Chance.Range(2f, -2f), -2f, 2f);
            Assert.InRange(Chance.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(Chance.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.Equal(1f, Chance.OnUnitSphere.Length(), 3);
        }
        Assert.Equal(5, Chance.Range(5, 5));
        // An integer range whose end is not above its start gives the start instead of throwing,
        // so both 5 to 5 and 5 to -1 yield 5.
        Assert.Equal(5, Chance.Range(5, -1));

        var list = Enumerable.Range(0, 20).ToList();
        Chance.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void Points_fill_the_disc_and_the_ball_evenly_not_their_centres()
    {
        // Half of a disc's area lies beyond radius 1/sqrt(2); half of a ball's volume beyond 1/cbrt(2).
        const int draws = 20000;
        var outerDisc = 0;
        var outerBall = 0;
        for (var i = 0; i < draws; i++)
        {
            if (Chance.InsideUnitCircle.Length() > MathF.Sqrt(0.5f)) outerDisc++;
            if (Chance.InsideUnitSphere.Length() > MathF.Cbrt(0.5f)) outerBall++;
        }
        // The expected count is 10000 with a standard deviation of about 71, so the band from 9400
        // to 10600 lets chance pass but fails points bunched at the centre.
        Assert.InRange(outerDisc, draws * 0.47, draws * 0.53);
        Assert.InRange(outerBall, draws * 0.47, draws * 0.53);
    }

    /// <summary>A short run that draws from the engine's chance through a particle burst, a shake and direct draws.</summary>
    private (float, Vector3, Vector3, int) Run(int seed)
    {
        // The options are copied with only the seed changed, so a difference between runs can come
        // only from the seed.
        EngineLoop.Start(_host.Options with { Seed = seed });
        Assert.Equal(seed, Chance.Seed);
        var emitter = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 30f;
        var shaken = new GameObject("Shaken").Transform;
        shaken.TweenShakePosition(2f, 1f);
        var drawn = Chance.Range(0, 1_000_000);
        _host.Step(20);
        return (Chance.Value, emitter.WorldPosition(emitter.Particles[0]), shaken.LocalPosition, drawn);
    }
}
