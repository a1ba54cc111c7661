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
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> playingSounds = new();
    private readonly Dictionary<int, (Music Music, GCHandle Pin)> playingMusic = new();

    public RaylibAudioOutput()
    {
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable) Log.Warning("[Audio]: no sound device; the game runs silent");
    }

    public bool IsAvailable { get; }

    public unsafe void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return;
        Stop(voice);
        if (loop)
        {
            var pin = GCHandle.Alloc(clip.Data, GCHandleType.Pinned);
            // Raylib reads the encoded bytes while it streams, so they stay pinned until the voice stops.
            Music music;
            var fileType = System.Text.Encoding.ASCII.GetBytes(clip.Format + "\0");
            fixed (byte* type = fileType)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), clip.Data.Length);
            if (music.FrameCount == 0)
            {
                pin.Free();
                Log.Error($"[Audio]: cannot stream {clip.Name}");
                return;
            }
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            playingMusic[voice] = (music, pin);
            return;
        }
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = RL.LoadWaveFromMemory(clip.Format, clip.Data);
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            if (sound.FrameCount == 0)
            {
                Log.Error($"[Audio]: cannot decode {clip.Name}");
                return;
            }
            sounds[clip] = sound;
        }
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        playingSounds[voice] = alias;
    }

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
            m.Pin.Free();
        }
    }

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

    public void SetVolume(int voice, float volume)
    {
        if (playingSounds.TryGetValue(voice, out var s)) RL.SetSoundVolume(s, volume);
        if (playingMusic.TryGetValue(voice, out var m)) RL.SetMusicVolume(m.Music, volume);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var m in playingMusic.Values) RL.UpdateMusicStream(m.Music);
        List<int>? finished = null;
        foreach (var (voice, s) in playingSounds)
            if (!RL.IsSoundPlaying(s)) (finished ??= new()).Add(voice);
        if (finished is not null)
            foreach (var v in finished) Stop(v);
    }

    public void Dispose()
    {
        foreach (var v in playingSounds.Keys.Concat(playingMusic.Keys).ToList()) Stop(v);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        if (IsAvailable) RL.CloseAudioDevice();
    }
}
