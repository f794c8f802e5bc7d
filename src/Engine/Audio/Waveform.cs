namespace Engine.Audio;

/// <summary>Oscillator shapes for synthesised sounds.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
    Noise,
}
