using Vesk.Platform;
using Vesk.Platform.Audio;

namespace Vesk.Common;

/// <summary>One keyed sound of the registry; entries of one group are removed together.</summary>
public sealed class SoundData
{
    public string key = "";
    public string group = "";
    public AudioClip? audioClip;
}

/// <summary>
/// A scene's registry of keyed sounds with a music source and several effect and voice sources,
/// addressed by index. Channel volumes are kept here and applied when a sound starts.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public AudioSource? m_audioSourceBgm { get; set; }
    public AudioSource[]? m_audioSourceSe { get; set; }
    public AudioSource[]? m_audioSourceVoice { get; set; }
    public float m_volBgm { get; set; } = 1.0f;
    public float m_volSe { get; set; } = 1.0f;
    public float m_volVoice { get; set; } = 1.0f;
    public List<SoundData> m_audioClips { get; } = new();

    public float volBgm { get => m_volBgm; set => m_volBgm = value; }
    public float volSe { get => m_volSe; set => m_volSe = value; }
    public float volVoice { get => m_volVoice; set => m_volVoice = value; }

    protected override void Start()
    {
        m_audioSourceBgm ??= NewSource(loop: true, m_volBgm);
        if (m_audioSourceSe is not { Length: > 0 }) m_audioSourceSe = [NewSource(loop: false, m_volSe)];
        if (m_audioSourceVoice is not { Length: > 0 }) m_audioSourceVoice = [NewSource(loop: false, m_volVoice)];
    }

    private AudioSource NewSource(bool loop, float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>False, and nothing added, for no entry, no clip, no key, or a key already registered.</summary>
    public bool AddSoundData(SoundData? soundData)
    {
        if (soundData?.audioClip is null || string.IsNullOrEmpty(soundData.key)) return false;
        if (m_audioClips.Any(d => d.key == soundData.key)) return false;
        m_audioClips.Add(soundData);
        return true;
    }

    public void RemoveSoundData(string? key)
    {
        if (!string.IsNullOrEmpty(key)) m_audioClips.RemoveAll(d => d.key == key);
    }

    public void RemoveSoundDataFromGroup(string? group)
    {
        if (!string.IsNullOrEmpty(group)) m_audioClips.RemoveAll(d => d.group == group);
    }

    /// <summary>
    /// Plays the music of <paramref name="key"/>. Without <paramref name="fForcePlay"/> a request
    /// for the music already playing (or paused) does not restart it.
    /// </summary>
    public void PlayBGM(string key, bool fForcePlay)
    {
        var source = m_audioSourceBgm;
        if (source is null) return;
        foreach (var data in Entries(key))
        {
            var alreadyOn = source.Clip == data.audioClip && (source.IsPlaying || source.IsPaused);
            if (!fForcePlay && alreadyOn) continue;
            source.Clip = data.audioClip;
            source.Volume = m_volBgm;
            source.Play();
        }
    }

    public void PauseBGM() => m_audioSourceBgm?.Pause();

    public void ResumeBGM() => m_audioSourceBgm?.UnPause();

    public void StopBGM() => m_audioSourceBgm?.Stop();

    /// <summary>Plays the effect as a one-shot on effect source <paramref name="idx"/>; an index out of range plays nothing.</summary>
    public void PlaySE(string key, int idx) => PlayOneShot(m_audioSourceSe, idx, m_volSe, key);

    public void PlayVoice(string key, int idx) => PlayOneShot(m_audioSourceVoice, idx, m_volVoice, key);

    public void StopSeAll() => StopAll(m_audioSourceSe);

    public void StopVoiceAll() => StopAll(m_audioSourceVoice);

    public void StopSE(int idx) => StopAt(m_audioSourceSe, idx);

    public void StopVoice(int idx) => StopAt(m_audioSourceVoice, idx);

    public void StopSoundAll()
    {
        StopSeAll();
        StopVoiceAll();
        StopBGM();
    }

    public void SetVolumeBgm(float value)
    {
        m_volBgm = value;
        if (m_audioSourceBgm is not null) m_audioSourceBgm.Volume = value;
    }

    public void SetVolumeSe(float value)
    {
        m_volSe = value;
        foreach (var s in m_audioSourceSe ?? []) s.Volume = value;
    }

    public void SetVolumeVoice(float value)
    {
        m_volVoice = value;
        foreach (var s in m_audioSourceVoice ?? []) s.Volume = value;
    }

    public void SetVolume(float value_bgm, float value_se, float value_voice)
    {
        SetVolumeBgm(value_bgm);
        SetVolumeSe(value_se);
        SetVolumeVoice(value_voice);
    }

    /// <summary>Applies the player's saved channel volumes.</summary>
    public void SetVolume(SaveData saved) => SetVolume(saved.volumeBGM, saved.volumeSE, saved.volumeVoice);

    private IEnumerable<SoundData> Entries(string key) => m_audioClips.Where(d => d.key == key).ToArray();

    private void PlayOneShot(AudioSource[]? sources, int idx, float volume, string key)
    {
        if (sources is null || idx < 0 || idx >= sources.Length) return;
        foreach (var data in Entries(key))
        {
            sources[idx].Volume = volume;
            sources[idx].PlayOneShot(data.audioClip!);
        }
    }

    private static void StopAll(AudioSource[]? sources)
    {
        foreach (var s in sources ?? [])
            if (s.IsPlaying) s.Stop();
    }

    private static void StopAt(AudioSource[]? sources, int idx)
    {
        if (sources is not null && idx >= 0 && idx < sources.Length && sources[idx].IsPlaying) sources[idx].Stop();
    }
}
