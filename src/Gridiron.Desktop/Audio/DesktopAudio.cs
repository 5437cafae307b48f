using System.Runtime.InteropServices;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Audio;

/// <summary>The game's sound on the machine's audio device: the synthesized effects on request and the music loop.</summary>
/// <remarks>
/// A machine without an audio device (a CI box, a virtual display) runs silent: the device is asked for once, the
/// log says it is missing, and every call after that does nothing. Call everything from the window's thread.
/// </remarks>
internal sealed unsafe class DesktopAudio : ISoundCues, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly bool ready;
    private Music music;
    private byte* musicWav;
    private bool hasMusic;
    private float effectsVolume = 1f;
    private bool disposed;

    private DesktopAudio(GameLog log)
    {
        // A missing device is an ordinary case here (the line below says so); raylib's own warning would only repeat it.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        ready = IsAudioDeviceReady();
        if (!ready)
        {
            log.Info("No audio device could be opened; the game runs without sound.");
            return;
        }

        foreach (var cue in SoundSynth.Cues)
        {
            var pcm = SoundSynth.ToPcm16(SoundSynth.Effect(cue));
            fixed (short* p = pcm)
            {
                // The sound copies the samples into the device's own buffer.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                var sound = LoadSoundFromWave(wave);
                if (IsSoundValid(sound))
                {
                    sounds[cue] = sound;
                }
            }
        }

        LoadMusic(log);
    }

    /// <summary>True when an audio device is open and the sounds are loaded.</summary>
    public bool IsReady => ready;

    /// <summary>Opens the audio device (or finds there is none) and builds every sound.</summary>
    public static DesktopAudio Open(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new DesktopAudio(log);
    }

    /// <inheritdoc/>
    public void Play(string cue)
    {
        if (ready && !disposed && cue is not null && sounds.TryGetValue(cue, out var sound) && effectsVolume > 0f)
        {
            PlaySound(sound);
        }
    }

    /// <summary>Sets the music and effect volumes, each 0 to 1.</summary>
    public void SetVolumes(float musicVolume, float effects)
    {
        effectsVolume = Math.Clamp(effects, 0f, 1f);
        if (!ready || disposed)
        {
            return;
        }

        foreach (var sound in sounds.Values)
        {
            SetSoundVolume(sound, effectsVolume);
        }

        if (hasMusic)
        {
            SetMusicVolume(music, Math.Clamp(musicVolume, 0f, 1f));
        }
    }

    /// <summary>Keeps the music stream fed; call once per frame.</summary>
    public void Update()
    {
        if (hasMusic && !disposed)
        {
            UpdateMusicStream(music);
        }
    }

    /// <summary>Holds the music (a window put away) or lets it play on.</summary>
    public void SetMusicPaused(bool paused)
    {
        if (!hasMusic || disposed)
        {
            return;
        }

        if (paused)
        {
            PauseMusicStream(music);
        }
        else
        {
            ResumeMusicStream(music);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!ready)
        {
            return; // nothing was opened, and closing it would only log a complaint
        }

        foreach (var sound in sounds.Values)
        {
            UnloadSound(sound);
        }

        if (hasMusic)
        {
            UnloadMusicStream(music);
        }

        // The stream read from this memory to the end, so it goes after the stream.
        if (musicWav is not null)
        {
            NativeMemory.Free(musicWav);
            musicWav = null;
        }

        CloseAudioDevice();
    }

    private void LoadMusic(GameLog log)
    {
        // The stream decodes from this memory while it plays, so it lives outside the garbage collector until unload.
        var wav = SoundSynth.ToWav(SoundSynth.ToPcm16(SoundSynth.MusicLoop()));
        musicWav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicWav, wav.Length));
        var type = ".wav"u8;
        fixed (byte* t = type)
        {
            var extension = stackalloc sbyte[type.Length + 1];
            for (var i = 0; i < type.Length; i++)
            {
                extension[i] = (sbyte)t[i];
            }

            extension[type.Length] = 0;
            music = LoadMusicStreamFromMemory(extension, musicWav, wav.Length);
        }

        if (!IsMusicValid(music))
        {
            log.Warning("The music loop could not be started; the game plays its effects only.");
            NativeMemory.Free(musicWav);
            musicWav = null;
            return;
        }

        hasMusic = true;
        music.Looping = true;
        PlayMusicStream(music);
    }
}
