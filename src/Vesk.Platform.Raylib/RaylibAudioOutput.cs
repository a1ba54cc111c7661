/*
 * Plays audio clips on numbered voices that the caller chooses. Play sends a looped clip to a
 * music stream and any other to an alias of a cached sound, and records it under the voice number,
 * where Stop, Pause, Resume and SetVolume look it up. Update has to be called regularly: it feeds
 * the streams and releases voices whose sound no longer plays. Suspend changes what is playing and
 * also how Play treats new requests until it is lifted.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vesk.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Sound through raylib. Short clips are decoded once into sounds (one alias per playing voice);
/// looped clips stream as music so they loop without a gap. Without a device every call is a no-op.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Decoded clips, kept until Dispose and compared by reference, so two AudioClip objects with
    /// equal content are decoded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> playingSounds = new();
    /// <summary>
    /// Each stream with the pin on its encoded bytes; the two are released together in Stop.
    /// </summary>
    private readonly Dictionary<int, (Music Music, GCHandle Pin)> playingMusic = new();

    private bool suspended;

    public RaylibAudioOutput(bool quiet)
    {
        // Has to come before InitAudioDevice, since opening the device is what sets off the
        // probing messages.
        if (quiet) SoundLibraryMessages.Silence();
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("[Audio]: no sound device; the game runs silent");
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Starts a clip on a voice, replacing whatever that voice was playing. A clip that cannot be
    /// loaded is logged and leaves the voice empty.
    /// </summary>
    public unsafe void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return;
        Stop(voice);
        // A short sound requested during suspension is dropped, in line with Suspend, which stops
        // the ones already playing.
        if (suspended && !loop) return;
        if (loop)
        {
            var pin = GCHandle.Alloc(clip.Data, GCHandleType.Pinned);
            // Raylib reads the encoded bytes while it streams, so they stay pinned until the voice stops.
            Music music;
            // Raylib expects a C string, so a zero byte is appended; it reads the type only during
            // the load call, so the short fixed block is enough.
            var fileType = System.Text.Encoding.ASCII.GetBytes(clip.Format + "\0");
            fixed (byte* type = fileType)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), clip.Data.Length);
            // No frames means the load failed. The voice is not recorded yet, so Stop would not
            // find the pin and it is freed here.
            if (music.FrameCount == 0)
            {
                pin.Free();
                Log.Error($"[Audio]: cannot stream {clip.Name}");
                return;
            }
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            // A loop started during suspension is set up but held, so that Suspend(false) can
            // resume it with the others.
            if (suspended) RL.PauseMusicStream(music);
            playingMusic[voice] = (music, pin);
            return;
        }
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = RL.LoadWaveFromMemory(clip.Format, clip.Data);
            sound = RL.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples, so the decoded wave can go at once.
            RL.UnloadWave(wave);
            // A failed clip is not cached, so the next Play tries to decode it again.
            if (sound.FrameCount == 0)
            {
                Log.Error($"[Audio]: cannot decode {clip.Name}");
                return;
            }
            sounds[clip] = sound;
        }
        // An alias shares the samples but has its own position and volume, so one clip can overlap
        // itself on several voices.
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        playingSounds[voice] = alias;
    }

    /// <summary>
    /// Frees what the voice holds; an unknown voice is ignored, which lets Play call this
    /// unconditionally.
    /// </summary>
    public void Stop(int voice)
    {
        if (playingSounds.Remove(voice, out var s))
        {
            RL.StopSound(s);
            RL.UnloadSoundAlias(s);
        }
        if (playingMusic.Remove(voice, out var m))
        {
            RL.StopMusicStream(m.Music);
            RL.UnloadMusicStream(m.Music);
            // The pin goes last, because the stream may read the bytes until it is unloaded.
            m.Pin.Free();
        }
    }

    /// <summary>
    /// Without a device both dictionaries stay empty, so no check of IsAvailable is needed here.
    /// </summary>
    public void Pause(int voice)
    {
        if (playingSounds.TryGetValue(voice, out var s)) RL.PauseSound(s);
        if (playingMusic.TryGetValue(voice, out var m)) RL.PauseMusicStream(m.Music);
    }

    public void Resume(int voice)
    {
        if (playingSounds.TryGetValue(voice, out var s)) RL.ResumeSound(s);
        if (playingMusic.TryGetValue(voice, out var m)) RL.ResumeMusicStream(m.Music);
    }

    /// <summary>
    /// Pauses every stream while the window is minimised and resumes them after. Short sounds (voices,
    /// effects) are stopped instead: the game paces itself by their length and goes on meanwhile.
    /// </summary>
    public void Suspend(bool suspend)
    {
        // Repeating the current state does nothing, so this can be called each frame with the
        // window's state.
        if (!IsAvailable || suspended == suspend) return;
        suspended = suspend;
        // The voice numbers are copied first, as Stop removes entries from the dictionary being
        // walked.
        if (suspend)
            foreach (var v in playingSounds.Keys.ToList()) Stop(v);
        foreach (var m in playingMusic.Values)
        {
            if (suspend) RL.PauseMusicStream(m.Music);
            else RL.ResumeMusicStream(m.Music);
        }
        Log.Info($"[Audio]: {(suspend ? "paused while the window is minimised" : "resumed")}");
    }

    public void SetVolume(int voice, float volume)
    {
        if (playingSounds.TryGetValue(voice, out var s)) RL.SetSoundVolume(s, volume);
        if (playingMusic.TryGetValue(voice, out var m)) RL.SetMusicVolume(m.Music, volume);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        // Refills the stream buffers; without regular calls the music runs dry.
        foreach (var m in playingMusic.Values) RL.UpdateMusicStream(m.Music);
        // Finished voices are gathered first and stopped after the loop, because Stop changes
        // playingSounds.
        List<int>? finished = null;
        foreach (var (voice, s) in playingSounds)
            if (!RL.IsSoundPlaying(s)) (finished ??= new()).Add(voice);
        if (finished is not null)
            foreach (var v in finished) Stop(v);
    }

    public void Dispose()
    {
        // Aliases use the samples of the cached sounds, so voices stop first, then the sounds are
        // unloaded, and the device closes last.
        foreach (var v in playingSounds.Keys.Concat(playingMusic.Keys).ToList()) Stop(v);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        if (IsAvailable) RL.CloseAudioDevice();
    }
}

/// <summary>The ALSA library prints its device probing to standard error; a no-op handler keeps the console quiet.</summary>
internal static unsafe class SoundLibraryMessages
{
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    /// <summary>
    /// A native function pointer needs a static method with this attribute. It reads none of its
    /// arguments, including the format string.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>
    /// The handler applies to the whole process. Other systems return early, and a missing library
    /// or entry point is tolerated, so sound can still start.
    /// </summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to silence.
        }
    }
}
