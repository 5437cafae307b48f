/*
 * Checks the synthesised effects, the music loop and their packing as 16-bit PCM and WAV, working
 * only on the arrays SoundSynth returns. One table feeds cue names and lengths to the effect test,
 * while a separate test compares the synth's cue list with the names SoundCue declares. Loudness
 * is judged as a root mean square by the shared Rms helper.
 */
using System.Buffers.Binary;
using Gridiron.Desktop.Audio;
using Gridiron.Game.Presentation;

namespace Gridiron.Desktop.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// Lengths are in seconds. A new cue needs its own row, because the check against SoundCue
    /// compares names and never looks here.
    /// </summary>
    public static TheoryData<string, double> Effects => new()
    {
        { SoundCue.Beep, 0.14 },
        { SoundCue.Whistle, 0.6 },
        { SoundCue.Pass, 0.3 },
        { SoundCue.Catch, 0.14 },
        { SoundCue.Tackle, 0.4 },
        { SoundCue.Touchdown, 2.4 },
        { SoundCue.Click, 0.035 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_IsAudibleOfItsLength_AndStartsAndEndsInSilence(string cue, double seconds)
    {
        var samples = SoundSynth.Effect(cue);

        Assert.Equal((int)Math.Round(seconds * SoundSynth.SampleRate), samples.Length);
        Assert.InRange(Rms(samples), 0.02, 1.0);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // A wave that starts or stops away from zero is heard as a click.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(samples, SoundSynth.Effect(cue)); // built from fixed seeds: the same on every start
    }

    [Fact]
    public void EveryCueTheGameNames_HasASound()
    {
        // Both lists are sorted because reflection promises no field order.
        var names = typeof(SoundCue).GetFields().Select(f => (string)f.GetValue(null)!).Order();
        Assert.Equal(names, SoundSynth.Cues.Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Effect("kazoo"));
    }

    [Fact]
    public void MusicLoop_IsWholeBars_QuieterThanTheEffects_AndRepeatsWithoutASeam()
    {
        var loop = SoundSynth.MusicLoop();

        // Four beats to the bar, 60 seconds to the minute.
        var seconds = SoundSynth.MusicBars * 4 * 60 / SoundSynth.MusicBeatsPerMinute;
        Assert.Equal((int)Math.Round(seconds * SoundSynth.SampleRate), loop.Length);
        Assert.InRange(Rms(loop), 0.01, 0.2);
        Assert.All(loop, s => Assert.InRange(s, -0.9f, 0.9f));

        // Where the end meets the start, the wave steps no further than it does inside the loop.
        var largestStep = 0f;
        for (var i = 1; i < loop.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        }

        // The wrap from last sample to first is a step the loop above never measures.
        Assert.InRange(MathF.Abs(loop[0] - loop[^1]), 0f, largestStep);
        Assert.InRange(MathF.Abs(loop[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Wav_HoldsThePcmBehindAMono16BitHeader_AndPcmClipsOutOfRangeSamples()
    {
        // Full scale is 32767 both ways, so -1 gives -32767; 2 clips to 1, NaN becomes silence,
        // and 0.5 × 32767 = 16383.5 rounds to 16384.
        var pcm = SoundSynth.ToPcm16([0f, 1f, -1f, 2f, float.NaN, 0.5f]);
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0, 16384 }, pcm);

        var wav = SoundSynth.ToWav(pcm, 22050);
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 56 - 8 = 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));     // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24))); // sample rate
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));    // bits
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));    // data bytes
        // Two bytes a sample, so offset 4 into the data is the third sample, the -1.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 4)));
    }

    private static double Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }
}
