namespace Engine.Audio;

/// <summary>A mono sound held in memory as float PCM samples in -1..1.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public static AudioClip Create(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Reads a PCM WAV file (8/16/24/32-bit integer or 32-bit float); several channels are mixed down to mono.</summary>
    public static AudioClip LoadWav(string path, string? name = null)
    {
        using var stream = File.OpenRead(path);
        var (samples, rate) = WavFile.Read(stream);
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), samples, rate);
    }

    /// <summary>Writes the clip as a 16-bit mono WAV file.</summary>
    public void SaveWav(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        using var stream = File.Create(path);
        WavFile.Write(stream, Samples, SampleRate);
    }

    public override string ToString() => Name;
}
