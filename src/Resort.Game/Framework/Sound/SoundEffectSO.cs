using Engine.Audio;

namespace Resort.Game.Framework.Sound;

/// <summary>One sound effect: a clip and how it is played.</summary>
public sealed class SoundEffectSO
{
    public SoundEffectSO(string name, AudioClip audioClip, SoundData? soundData = null)
    {
        Name = name;
        this.audioClip = audioClip;
        this.soundData = soundData ?? new SoundData();
    }

    public string Name { get; }

    public AudioClip audioClip;
    public SoundData soundData;

    public override string ToString() => Name;
}
