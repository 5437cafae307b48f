using Gridiron.Game.Presentation;

namespace Gridiron.Desktop.Audio;

/// <summary>
/// Builds every sound of the game in code at start-up: mono samples from −1 to 1 at <see cref="SampleRate"/>.
/// </summary>
/// <remarks>
/// Nothing here touches the audio device, so the sounds can be built and checked on a machine without one. Every
/// sound starts and ends at silence (no click when it starts or is cut), and the music loop's notes all end inside the
/// loop, so it repeats without a seam. Noise is drawn from a fixed seed: the same sounds on every run.
/// </remarks>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Tempo of the music loop.</summary>
    public const double MusicBeatsPerMinute = 120;

    /// <summary>Bars in the music loop, four beats each.</summary>
    public const int MusicBars = 8;

    private const double tau = Math.PI * 2;

    /// <summary>The length of each effect in seconds.</summary>
    public static double DurationOf(string cue) => cue switch
    {
        SoundCue.Beep => 0.14,
        SoundCue.Whistle => 0.6,
        SoundCue.Pass => 0.3,
        SoundCue.Catch => 0.14,
        SoundCue.Tackle => 0.4,
        SoundCue.Touchdown => 2.4,
        SoundCue.Click => 0.035,
        SoundCue.NoReceiver => 0.32,
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no such sound"),
    };

    /// <summary>Every cue the game can ask for.</summary>
    public static IReadOnlyList<string> Cues { get; } =
        [SoundCue.Beep, SoundCue.Whistle, SoundCue.Pass, SoundCue.Catch, SoundCue.Tackle, SoundCue.Touchdown, SoundCue.Click, SoundCue.NoReceiver];

    /// <summary>The samples of one effect.</summary>
    public static float[] Effect(string cue)
    {
        var buffer = new float[Frames(DurationOf(cue))];
        switch (cue)
        {
            case SoundCue.Beep:
                Beep(buffer);
                break;
            case SoundCue.Whistle:
                Whistle(buffer);
                break;
            case SoundCue.Pass:
                Whoosh(buffer);
                break;
            case SoundCue.Catch:
                Slap(buffer);
                break;
            case SoundCue.Tackle:
                Thud(buffer);
                break;
            case SoundCue.Touchdown:
                Cheer(buffer);
                break;
            case SoundCue.NoReceiver:
                Buzz(buffer);
                break;
            default:
                Tick(buffer);
                break;
        }

        Finish(buffer);
        return buffer;
    }

    /// <summary>The music loop: <see cref="MusicBars"/> bars of a soft pad, bass and plucked arpeggio.</summary>
    public static float[] MusicLoop()
    {
        var beat = 60.0 / MusicBeatsPerMinute;
        var bar = beat * 4;
        var buffer = new float[Frames(bar * MusicBars)];

        // C, A minor, F, G: as MIDI notes, root first.
        int[][] chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]];
        var rng = new Random(7);
        for (var b = 0; b < MusicBars; b++)
        {
            var chord = chords[b % chords.Length];
            var start = b * bar;
            foreach (var note in chord)
            {
                Pad(buffer, start, bar, Hz(note + 12), 0.045);
            }

            Pluck(buffer, start, beat * 1.8, Hz(chord[0] - 12), 0.16, 0.35);
            Pluck(buffer, start + (2 * beat), beat * 1.8, Hz(chord[0] - 12), 0.13, 0.35);
            for (var e = 0; e < 8; e++)
            {
                var step = chord[e % 3] + (e >= 4 ? 24 : 12);
                Pluck(buffer, start + (e * beat / 2), beat / 2, Hz(step), e % 2 == 0 ? 0.05 : 0.035, 0.12);
                if (e % 2 == 1)
                {
                    Hat(buffer, start + (e * beat / 2), 0.05, 0.025, rng);
                }
            }
        }

        return buffer;
    }

    /// <summary>16-bit PCM of the samples, clipped to range.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A complete mono 16-bit WAV file of the samples (the music stream reads one from memory).</summary>
    public static byte[] ToWav(short[] pcm, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var dataBytes = pcm.Length * 2;
        var wav = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm)
        {
            w.Write(s);
        }

        return wav;
    }

    private static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Attack ramp, then full level, then a release ramp that reaches zero at the end.
    private static double Envelope(double t, double length, double attack, double release) =>
        Math.Clamp(Math.Min(t / attack, (length - t) / release), 0, 1);

    private static void Beep(float[] b)
    {
        var length = b.Length / (double)SampleRate;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var s = Math.Sin(tau * 880 * t) + (0.25 * Math.Sin(tau * 1760 * t));
            b[i] = (float)(0.45 * s * Envelope(t, length, 0.004, 0.04));
        }
    }

    // Two short low tones falling, the second lower: "nobody there".
    private static void Buzz(float[] b)
    {
        var half = b.Length / 2;
        for (var i = 0; i < b.Length; i++)
        {
            var first = i < half;
            var t = (first ? i : i - half) / (double)SampleRate;
            var length = half / (double)SampleRate;
            var hz = first ? 220.0 : 165.0;

            // A square-ish tone (odd harmonics) reads as a refusal rather than a chime.
            var s = Math.Sin(tau * hz * t) + (0.33 * Math.Sin(tau * 3 * hz * t)) + (0.2 * Math.Sin(tau * 5 * hz * t));
            b[i] = (float)(0.32 * s * Envelope(t, length, 0.005, 0.05));
        }
    }

    // A pea whistle: a high tone that the pea rattles in pitch and loudness, over a little breath.
    private static void Whistle(float[] b)
    {
        var rng = new Random(11);
        var length = b.Length / (double)SampleRate;
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var rattle = Math.Sin(tau * 34 * t);
            phase += tau * (2900 + (160 * rattle)) / SampleRate;
            var tone = Math.Sin(phase) * (0.7 + (0.3 * rattle));
            var breath = (rng.NextDouble() * 2) - 1;
            b[i] = (float)(0.35 * ((0.9 * tone) + (0.12 * breath)) * Envelope(t, length, 0.015, 0.09));
        }
    }

    // Air rushing past: noise through a band that sweeps up and back down, loudest a third of the way in.
    private static void Whoosh(float[] b)
    {
        var rng = new Random(23);
        var length = b.Length / (double)SampleRate;
        double low = 0, band = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var u = t / length;
            var cutoff = 500 + (2200 * Math.Sin(Math.PI * Math.Min(1, u * 1.3)));
            var f = 2 * Math.Sin(Math.PI * cutoff / SampleRate);
            var noise = (rng.NextDouble() * 2) - 1;
            low += f * band;
            var high = noise - low - (0.6 * band);
            band += f * high;
            var swell = u < 0.35 ? u / 0.35 : Math.Pow((1 - u) / 0.65, 1.5);
            b[i] = (float)(0.9 * band * swell);
        }
    }

    // Hands on leather: a short snap of noise over a quickly dying low knock.
    private static void Slap(float[] b)
    {
        var rng = new Random(31);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var knock = Math.Sin(tau * 210 * t) * Math.Exp(-t / 0.035);
            var snap = ((rng.NextDouble() * 2) - 1) * Math.Exp(-t / 0.008);
            b[i] = (float)(0.55 * ((0.8 * knock) + (0.5 * snap)) * Math.Min(1, t / 0.001));
        }
    }

    // Bodies hitting the turf: a falling low tone and a muffled burst, pushed a little into saturation.
    private static void Thud(float[] b)
    {
        var rng = new Random(41);
        var phase = 0.0;
        double muffled = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            phase += tau * (45 + (70 * Math.Exp(-t / 0.06))) / SampleRate;
            var body = Math.Sin(phase) * Math.Exp(-t / 0.12);
            muffled += 0.05 * ((((rng.NextDouble() * 2) - 1) * 4) - muffled);
            var burst = muffled * Math.Exp(-t / 0.05);
            b[i] = (float)(0.8 * Math.Tanh(1.6 * (body + (0.5 * burst))) * Math.Min(1, t / 0.002));
        }
    }

    // A crowd on its feet: swelling filtered noise, a few rising voices, and a short fanfare on top.
    private static void Cheer(float[] b)
    {
        var rng = new Random(53);
        var length = b.Length / (double)SampleRate;
        double low = 0, band = 0;
        var lfoPhase = rng.NextDouble() * tau;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            var f = 2 * Math.Sin(Math.PI * 1400 / SampleRate);
            var noise = (rng.NextDouble() * 2) - 1;
            low += f * band;
            var high = noise - low - (0.9 * band);
            band += f * high;
            var surge = 0.75 + (0.25 * Math.Sin((tau * 1.7 * t) + lfoPhase));
            b[i] = (float)(0.32 * band * surge * Envelope(t, length, 0.35, 0.9));
        }

        for (var v = 0; v < 12; v++)
        {
            var start = rng.NextDouble() * 0.6;
            var dur = 0.8 + (rng.NextDouble() * 0.9);
            var pitch = 260 + (rng.NextDouble() * 320);
            var rate = 5 + (rng.NextDouble() * 2);
            Voice(b, start, Math.Min(dur, length - start), pitch, rate, 0.03);
        }

        int[] fanfare = [67, 72, 76, 79];
        for (var n = 0; n < fanfare.Length; n++)
        {
            var last = n == fanfare.Length - 1;
            Horn(b, n * 0.12, last ? 0.7 : 0.11, Hz(fanfare[n]), 0.13);
        }
    }

    private static void Tick(float[] b)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)SampleRate;
            b[i] = (float)(0.5 * Math.Sin(tau * 1800 * t) * Math.Exp(-t / 0.006) * Math.Min(1, t / 0.0005));
        }
    }

    // A "woo": a voice-like tone whose pitch rises as it goes, with vibrato.
    private static void Voice(float[] b, double start, double dur, double pitch, double vibrato, double level)
    {
        var phase = 0.0;
        var first = Frames(start);
        var count = Math.Min(Frames(dur), b.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var f = pitch * (1 + (0.25 * t / dur)) * (1 + (0.02 * Math.Sin(tau * vibrato * t)));
            phase += tau * f / SampleRate;
            var s = Math.Sin(phase) + (0.4 * Math.Sin(2 * phase)) + (0.2 * Math.Sin(3 * phase));
            b[first + i] += (float)(level * s * Envelope(t, dur, 0.15, 0.3));
        }
    }

    private static void Horn(float[] b, double start, double dur, double hz, double level)
    {
        var first = Frames(start);
        var count = Math.Min(Frames(dur), b.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var p = tau * hz * t;
            var s = Math.Sin(p) + (0.5 * Math.Sin(2 * p)) + (0.3 * Math.Sin(3 * p)) + (0.15 * Math.Sin(4 * p));
            b[first + i] += (float)(level * s * Envelope(t, dur, 0.01, 0.04));
        }
    }

    private static void Pad(float[] b, double start, double dur, double hz, double level)
    {
        var first = Frames(start);
        var count = Math.Min(Frames(dur), b.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;

            // Two slightly detuned sines breathe against each other.
            var s = Math.Sin(tau * hz * t) + (0.6 * Math.Sin(tau * hz * 1.004 * t)) + (0.15 * Math.Sin(tau * hz * 2 * t));
            b[first + i] += (float)(level * s * Envelope(t, dur, 0.25, 0.3));
        }
    }

    private static void Pluck(float[] b, double start, double dur, double hz, double level, double decay)
    {
        var first = Frames(start);
        var count = Math.Min(Frames(dur), b.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var p = tau * hz * t;
            var s = Math.Sin(p) + (0.3 * Math.Sin(2 * p) * Math.Exp(-t / 0.05));
            b[first + i] += (float)(level * s * Math.Exp(-t / decay) * Envelope(t, dur, 0.003, 0.02));
        }
    }

    private static void Hat(float[] b, double start, double dur, double level, Random rng)
    {
        var first = Frames(start);
        var count = Math.Min(Frames(dur), b.Length - first);
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var noise = (rng.NextDouble() * 2) - 1;
            var high = noise - previous; // a first difference keeps only the hiss
            previous = noise;
            b[first + i] += (float)(level * high * Math.Exp(-t / 0.012) * Envelope(t, dur, 0.001, 0.01));
        }
    }

    // Every effect starts and ends at silence and stays inside −1..1.
    private static void Finish(float[] b)
    {
        var peak = 0f;
        foreach (var s in b)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var gain = peak > 0.98f ? 0.98f / peak : 1f;
        var fade = Math.Min(b.Length / 2, Frames(0.003));
        for (var i = 0; i < b.Length; i++)
        {
            var edge = Math.Min(i, b.Length - 1 - i);
            b[i] *= gain * (edge < fade ? edge / (float)fade : 1f);
        }
    }
}
