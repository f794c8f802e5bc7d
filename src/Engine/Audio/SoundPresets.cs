namespace Engine.Audio;

/// <summary>Ready-made effect clips for common game events.</summary>
public static class SoundPresets
{
    /// <summary>Two bright blips, the second higher.</summary>
    public static AudioClip Coin(string name = "Coin") =>
        new SoundSynth().Tone(1976f, 0.06f, 0.6f, Waveform.Square).Tone(2637f, 0.18f, 0.5f, Waveform.Square).Build(name);

    /// <summary>A short thump of noise over a falling low tone.</summary>
    public static AudioClip Hit(string name = "Hit") =>
        new SoundSynth().Noise(0.08f, 0.7f).Overlay(new SoundSynth().Sweep(180f, 70f, 0.1f, 0.8f)).Build(name);

    /// <summary>A rising three-note arpeggio and a closing chord.</summary>
    public static AudioClip Build(string name = "Build") =>
        new SoundSynth()
            .Tone(523f, 0.09f, 0.6f, Waveform.Triangle)
            .Tone(659f, 0.09f, 0.6f, Waveform.Triangle)
            .Tone(784f, 0.09f, 0.6f, Waveform.Triangle)
            .Chord([523f, 659f, 784f, 1047f], 0.25f, 0.8f, Waveform.Triangle)
            .Build(name);

    /// <summary>A very short upward chirp.</summary>
    public static AudioClip Pop(string name = "Pop") =>
        new SoundSynth().Sweep(400f, 1400f, 0.06f, 0.7f).Build(name);

    /// <summary>A soft noise swell.</summary>
    public static AudioClip Whoosh(string name = "Whoosh") =>
        new SoundSynth().Noise(0.3f, 0.35f).Overlay(new SoundSynth().Sweep(300f, 900f, 0.3f, 0.15f)).Build(name);
}
