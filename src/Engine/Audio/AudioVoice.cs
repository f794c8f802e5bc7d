namespace Engine.Audio;

/// <summary>One playing voice: its clip, its source and its place in the clip.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public AudioSource? Source;
    public bool Loop;
    public bool Paused;
    public float VolumeScale;
    public float Position;
    public long Started;
}
