using Vesk.Platform;
using Vesk.Platform.Audio;

namespace VeskProjectCode;

/// <summary>Sound channels.</summary>
public enum AudioType
{
    None = -1,
    BGM = 0,
    SE = 1,
    Voice = 2,
}

/// <summary>
/// The music, effect and voice channels of every scene outside AR mode: one audio source each,
/// handed over by the scene when it starts. Each channel plays one clip at a time; starting a
/// clip replaces what that channel was playing.
/// </summary>
public sealed class AudioManager
{
    public const string SoundEffectFolder = "Title/SoundEffects/";

    public AudioSource? bgm { get; private set; }
    public AudioSource? se { get; private set; }
    public AudioSource? voice { get; private set; }

    /// <summary>The one instance of the running game.</summary>
    public static AudioManager getInstance() => GameSession.Current.Sound;

    public void setAudioSource(AudioSource? s_bgm, AudioSource? s_se, AudioSource? s_voice)
    {
        bgm = s_bgm;
        se = s_se;
        voice = s_voice;
    }

    public void setVolume(AudioType type, float value)
    {
        var source = getSource(type);
        if (source is not null) source.Volume = value;
    }

    public void setVolume(float value_bgm, float value_se, float value_voice)
    {
        setVolume(AudioType.BGM, value_bgm);
        setVolume(AudioType.SE, value_se);
        setVolume(AudioType.Voice, value_voice);
    }

    /// <summary>Applies the player's saved channel volumes.</summary>
    public void setVolume(SaveData saved) => setVolume(saved.volumeBGM, saved.volumeSE, saved.volumeVoice);

    public AudioSource? getSource(AudioType type) => type switch
    {
        AudioType.BGM => bgm,
        AudioType.SE => se,
        AudioType.Voice => voice,
        _ => null,
    };

    public void playBGM(AudioClip? clip) => Play(bgm, clip, "BGM", clip?.Name ?? "");

    public void playBGM(string path) => Play(bgm, LoadBuiltIn(path), "BGM", path);

    public void playVoice(AudioClip? clip) => Play(voice, clip, "Voice", clip?.Name ?? "");

    public void playVoice(string path) => Play(voice, LoadBuiltIn(path), "Voice", path);

    public void playSE(AudioClip? clip) => Play(se, clip, "SE", clip?.Name ?? "");

    /// <summary>Plays the built-in effect "Title/SoundEffects/" + <paramref name="path"/>.</summary>
    public void playSE(string path) => Play(se, LoadBuiltIn(SoundEffectFolder + path), "SE", path);

    public void playButtonPushSE() => playSE("ButtonPush");

    private static AudioClip? LoadBuiltIn(string path)
    {
        var resources = GameRuntime.Running.Resources;
        return resources.FindSound(path) is null ? null : resources.LoadSound(path);
    }

    private static void Play(AudioSource? source, AudioClip? clip, string channel, string name)
    {
        if (clip is null)
        {
            Log.Warning(channel + " Not found:" + name);
            return;
        }
        if (source is null || source.IsDestroyed)
        {
            Log.Warning($"[AudioManager]: no {channel} source in this scene for {name}");
            return;
        }
        source.Clip = clip;
        source.Play();
    }
}
