namespace Resort.Game.Framework.Sound;

/// <summary>How a clip is played: looping, and its volume and pitch, each optionally varied at random.</summary>
public sealed record SoundData
{
    public bool isLooped { get; init; }
    public float baseVolume { get; init; } = 1f;
    public bool isVolumeRandom { get; init; }
    public float randomVolumeRange { get; init; }
    public float basePitch { get; init; } = 1f;
    public bool isPitchRandom { get; init; }
    public float randomPitchRange { get; init; }
}
