/*
 * Checks how SoundSynth builds clips from segments, that the presets are short and audible, and
 * that WAV data can be saved and read back. Clips are judged by their samples, so no audio backend
 * or host is involved. One test round-trips a clip through a temporary file, and another assembles
 * a WAV stream by hand to reach cases such as stereo float data and an extra chunk.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void SynthLaysSegmentsEndToEndWithinRange()
    {
        // At 8000 samples a second the segments take 240, 160, 1200, 400 and 1600 samples, 3600 in
        // total or 0.45 seconds. The silent gap therefore starts at sample 240 and is 160 long.
        var clip = new SoundSynth(8000)
            .Tone(1200f, 0.03f)
            .Silence(0.02f)
            .Sweep(600f, 2000f, 0.15f, 1f, Waveform.Square)
            .Noise(0.05f)
            .Chord([523f, 659f, 784f], 0.2f)
            .Build("Sfx");

        Assert.Equal("Sfx", clip.Name);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(0.45f, clip.Length, 3);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The silent gap stays silent and each segment starts from silence, so joins do not click.
        Assert.All(clip.Samples.AsSpan(240, 160).ToArray(), s => Assert.Equal(0f, s));
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(clip.Samples.Max() > 0.5f);
    }

    [Fact]
    public void OverlayMixesAndLengthensAndNoiseIsRepeatable()
    {
        var a = new SoundSynth(1000).Noise(0.1f).Build("a");
        var b = new SoundSynth(1000).Noise(0.1f).Build("b");
        // Two separate synths give identical noise, so a clip built from noise comes out the same
        // on each run.
        Assert.Equal(a.Samples, b.Samples);

        var layered = new SoundSynth(1000).Tone(100f, 0.1f).Overlay(new SoundSynth(1000).Tone(100f, 0.1f), 0.05f).Build("c");
        // The second tone starts at 0.05 seconds, sample 50, and lasts 100 samples, so the clip
        // grows from 100 to 150.
        Assert.Equal(150, layered.SampleCount);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("hit")]
    [InlineData("build")]
    [InlineData("pop")]
    [InlineData("whoosh")]
    public void PresetsAreShortAudibleClips(string preset)
    {
        var clip = preset switch
        {
            "coin" => SoundPresets.Coin(),
            "hit" => SoundPresets.Hit(),
            "build" => SoundPresets.Build(),
            "pop" => SoundPresets.Pop(),
            _ => SoundPresets.Whoosh(),
        };
        Assert.InRange(clip.Length, 0.03f, 1f);
        // Takes the peak of absolute values, so a clip whose loudest point is negative counts too.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void WavRoundTripKeepsRateAndSamples()
    {
        // The GUID keeps parallel runs from sharing a file, and the finally block deletes it even
        // when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        try
        {
            var clip = new SoundSynth(22050).Sweep(300f, 900f, 0.1f).Build("sweep");
            clip.SaveWav(path);
            var loaded = AudioClip.LoadWav(path);

            // The loaded name comes from the file name, not from "sweep", the name the clip was
            // built with.
            Assert.Equal(Path.GetFileNameWithoutExtension(path), loaded.Name);
            Assert.Equal(22050, loaded.SampleRate);
            Assert.Equal(clip.SampleCount, loaded.SampleCount);
            for (var i = 0; i < clip.SampleCount; i++) Assert.Equal(clip.Samples[i], loaded.Samples[i], 1e-4f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void WavReaderMixesStereoFloatDownAndRejectsOtherFiles()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size is left at 0, so the reader must find the chunks without relying on
            // it.
            writer.Write("RIFF"u8); writer.Write(0); writer.Write("WAVE"u8);
            // An unknown chunk of odd length: size 3 but four bytes written, as RIFF pads chunks
            // to an even length. A reader that forgets the pad byte misses the "fmt " chunk.
            writer.Write("LIST"u8); writer.Write(3); writer.Write(new byte[] { 1, 2, 3, 0 });
            // Tag 3 means IEEE float and the next field is two channels; a frame is thus 8 bytes
            // and the 16 data bytes hold two frames.
            writer.Write("fmt "u8); writer.Write(16); writer.Write((ushort)3); writer.Write((ushort)2);
            writer.Write(48000); writer.Write(48000 * 8); writer.Write((ushort)8); writer.Write((ushort)32);
            writer.Write("data"u8); writer.Write(16);
            writer.Write(1f); writer.Write(0f); writer.Write(-0.5f); writer.Write(-0.5f);
        }
        stream.Position = 0;
        var (samples, rate) = WavFile.Read(stream);
        Assert.Equal(48000, rate);
        // Each frame averages its channels: (1 + 0) / 2 = 0.5 and (-0.5 - 0.5) / 2 = -0.5.
        Assert.Equal([0.5f, -0.5f], samples);

        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream("not a wave file at all"u8.ToArray())));
    }
}
