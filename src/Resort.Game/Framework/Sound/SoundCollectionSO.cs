using Engine.Audio;

namespace Resort.Game.Framework.Sound;

/// <summary>Clips played one per call, at random or in order (the last one repeating once reached).</summary>
public sealed class SoundCollectionSO
{
    public SoundCollectionSO(string name, AudioClip[] audioClipArray, bool willPlayRandom = true, SoundData? soundData = null)
    {
        Name = name;
        this.audioClipArray = audioClipArray;
        this.willPlayRandom = willPlayRandom;
        this.soundData = soundData ?? new SoundData();
    }

    public string Name { get; }

    public AudioClip[] audioClipArray;
    public bool willPlayRandom;
    public SoundData soundData;
    public int clipIndexToPlay;

    public override string ToString() => Name;
}
