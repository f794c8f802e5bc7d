namespace Engine.Audio;

/// <summary>
/// Builds short sound effects from tones, sweeps, chords and noise bursts laid one after another.
/// Every segment gets a short attack and a decay so joins do not click. Noise is seeded, so a
/// given recipe always gives the same samples.
/// </summary>
public sealed class SoundSynth
{
    private const float AttackSeconds = 0.004f;

    private readonly List<float> _samples = new();
    private readonly int _sampleRate;
    private uint _noiseState;

    public SoundSynth(int sampleRate = AudioClip.DefaultSampleRate, uint noiseSeed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _sampleRate = sampleRate;
        _noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public float Duration => (float)_samples.Count / _sampleRate;

    public SoundSynth Tone(float frequency, float seconds, float volume = 1f, Waveform waveform = Waveform.Sine) =>
        Sweep(frequency, frequency, seconds, volume, waveform);

    /// <summary>A tone whose frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public SoundSynth Sweep(float fromHz, float toHz, float seconds, float volume = 1f, Waveform waveform = Waveform.Sine)
    {
        var count = SampleCount(seconds);
        var phase = 0.0;
        var ratio = Math.Max(toHz, 1f) / Math.Max(fromHz, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = count > 1 ? (float)i / (count - 1) : 0f;
            var frequency = fromHz * MathF.Pow(ratio, t);
            _samples.Add(Oscillate(waveform, phase) * volume * Envelope(i, count));
            phase += frequency / _sampleRate;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>Several tones at once, scaled so the sum stays in range.</summary>
    public SoundSynth Chord(ReadOnlySpan<float> frequencies, float seconds, float volume = 1f, Waveform waveform = Waveform.Sine)
    {
        var count = SampleCount(seconds);
        var start = _samples.Count;
        for (var i = 0; i < count; i++) _samples.Add(0f);
        var scale = volume / Math.Max(1, frequencies.Length);
        foreach (var frequency in frequencies)
        {
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                _samples[start + i] += Oscillate(waveform, phase) * scale * Envelope(i, count);
                phase += frequency / _sampleRate;
                phase -= Math.Floor(phase);
            }
        }
        return this;
    }

    public SoundSynth Noise(float seconds, float volume = 1f) => Tone(0f, seconds, volume, Waveform.Noise);

    public SoundSynth Silence(float seconds)
    {
        var count = SampleCount(seconds);
        for (var i = 0; i < count; i++) _samples.Add(0f);
        return this;
    }

    /// <summary>Adds another recipe's sound on top of this one from <paramref name="atSeconds"/>, lengthening as needed.</summary>
    public SoundSynth Overlay(SoundSynth other, float atSeconds = 0f)
    {
        var start = SampleCount(atSeconds);
        for (var i = 0; i < other._samples.Count; i++)
        {
            var at = start + i;
            while (_samples.Count <= at) _samples.Add(0f);
            _samples[at] += other._samples[i];
        }
        return this;
    }

    public AudioClip Build(string name)
    {
        var samples = _samples.ToArray();
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return AudioClip.Create(name, samples, _sampleRate);
    }

    private int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * _sampleRate));

    // Quick attack, then an exponential-looking fall to silence at the segment's end.
    private float Envelope(int index, int count)
    {
        var attack = Math.Max(1, (int)(AttackSeconds * _sampleRate));
        if (index < attack) return (float)index / attack;
        var remaining = 1f - (float)(index - attack) / Math.Max(1, count - attack);
        return remaining * remaining * (3f - 2f * remaining);
    }

    private float Oscillate(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin((float)(phase * 2.0 * Math.PI)),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Sawtooth => (float)(2.0 * phase - 1.0),
        _ => NextNoise(),
    };

    private float NextNoise()
    {
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return _noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
