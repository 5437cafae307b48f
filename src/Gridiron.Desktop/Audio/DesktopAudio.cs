using System.Runtime.InteropServices;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Audio;

/// <summary>The game's sound on the machine's audio device: the synthesized effects on request and the music loop.</summary>
/// <remarks>
/// A machine without an audio device (a CI box, a virtual display) runs silent: the device is asked for once, the
/// log says it is missing, and every call after that does nothing. The sounds are built on a worker thread while the
/// window opens and handed to the device by the first <see cref="Update"/> after they are done; a cue asked for
/// before then plays nothing. Call everything from the window's thread.
/// </remarks>
internal sealed unsafe class DesktopAudio : ISoundCues, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly bool ready;
    private readonly GameLog log;
    private Task<Built>? building;
    private Music music;
    private byte* musicWav;
    private bool hasMusic;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;
    private bool disposed;
    private bool musicPaused;

    private DesktopAudio(GameLog log)
    {
        this.log = log;

        // A missing device is an ordinary case here (the line below says so); raylib's own warning would only repeat it.
        SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        ready = IsAudioDeviceReady();
        if (!ready)
        {
            log.Info("No audio device could be opened; the game runs without sound.");
            return;
        }

        building = Task.Run(Build);
    }

    /// <summary>True when an audio device is open and the sounds are loaded.</summary>
    public bool IsReady => ready && building is null;

    /// <summary>Opens the audio device (or finds there is none) and starts building every sound.</summary>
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
    public void SetVolumes(float music, float effects)
    {
        effectsVolume = Math.Clamp(effects, 0f, 1f);
        musicVolume = Math.Clamp(music, 0f, 1f);
        ApplyVolumes();
    }

    /// <summary>Hands finished sounds to the device and keeps the music stream fed; call once per frame.</summary>
    public void Update()
    {
        if (disposed)
        {
            return;
        }

        if (building is { IsCompleted: true } done)
        {
            building = null;
            if (done.IsCompletedSuccessfully)
            {
                Install(done.Result);
            }
            else
            {
                log.Warning($"The game's sounds could not be built ({done.Exception?.GetBaseException().Message}); it runs without sound.");
            }
        }

        if (hasMusic)
        {
            UpdateMusicStream(music);
        }
    }

    private static Built Build()
    {
        var effects = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var cue in SoundSynth.Cues)
        {
            effects[cue] = SoundSynth.ToPcm16(SoundSynth.Effect(cue));
        }

        return new Built(effects, SoundSynth.ToWav(SoundSynth.ToPcm16(SoundSynth.MusicLoop())));
    }

    private void Install(Built built)
    {
        foreach (var (cue, pcm) in built.Effects)
        {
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

        LoadMusic(built.MusicWav);
        ApplyVolumes();
        if (hasMusic && !musicPaused)
        {
            PlayMusicStream(music);
        }
    }

    private void ApplyVolumes()
    {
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
            SetMusicVolume(music, musicVolume);
        }
    }

    /// <summary>Holds the music (a window put away) or lets it play on.</summary>
    public void SetMusicPaused(bool paused)
    {
        musicPaused = paused;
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

    private void LoadMusic(byte[] wav)
    {
        // The stream decodes from this memory while it plays, so it lives outside the garbage collector until unload.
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
    }

    private sealed record Built(Dictionary<string, short[]> Effects, byte[] MusicWav);
}
