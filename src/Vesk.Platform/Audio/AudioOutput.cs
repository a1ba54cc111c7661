namespace Vesk.Platform.Audio;

/// <summary>What a sound device does for the audio sources. Each playing sound has an id of the caller's choice.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }
    void Play(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame (streams are fed here).</summary>
    void Update();
}

/// <summary>No sound device: remembers what would be playing, for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (AudioClip Clip, float Volume, bool Loop, bool Paused)> voices = new();
    private readonly List<string> played = new();

    public bool IsAvailable => false;
    public IReadOnlyList<string> Played => played;
    public IReadOnlyDictionary<int, (AudioClip Clip, float Volume, bool Loop, bool Paused)> Voices => voices;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        voices[voice] = (clip, volume, loop, false);
        played.Add(clip.Name);
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = true };
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = false };
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
    }

    public void Update() { }
}
