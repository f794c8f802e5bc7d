using Engine.Audio;

namespace Resort.Game.Content.Data;

/// <summary>One step of a synthesised clip in sounds.json: a tone, sweep, chord, noise burst or silence.</summary>
internal sealed record SynthStep(string kind, float seconds, float hz = 0f, float toHz = 0f, float[]? chord = null, float volume = 0.6f, Waveform wave = Waveform.Sine);
