namespace Vesk.Platform.Audio;

/// <summary>
/// A channel that plays one clip (looped or not) plus any number of one-shots. Whether it is
/// playing follows game time and the clip's length, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private static int nextVoice;

    private readonly List<(int Voice, double EndsAt)> oneShots = new();
    private int voice = -1;
    private double startedAt;
    private double pausedFor;
    private double? pausedAt;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Starts the clip on the component's first active frame.</summary>
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice >= 0) Output.SetVolume(voice, volume);
            foreach (var s in oneShots) Output.SetVolume(s.Voice, volume);
        }
    }

    private static GameRuntime Runtime => GameRuntime.Running;
    private static IAudioOutput Output => Runtime.Audio;

    /// <summary>Seconds into the main clip.</summary>
    public double Time => voice < 0 ? 0 : (pausedAt ?? Runtime.Time) - startedAt - pausedFor;

    public bool IsPaused => pausedAt is not null;

    public bool IsPlaying
    {
        get
        {
            if (pausedAt is not null) return false;
            if (voice >= 0 && Clip is not null && (Loop || Time < Clip.Length)) return true;
            var now = Runtime.Time;
            return oneShots.Any(s => s.EndsAt > now);
        }
    }

    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        voice = Interlocked.Increment(ref nextVoice);
        startedAt = Runtime.Time;
        pausedFor = 0;
        pausedAt = null;
        Output.Play(voice, Clip, volume, Loop);
    }

    /// <summary>Plays a clip over whatever this channel is playing, at this channel's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var id = Interlocked.Increment(ref nextVoice);
        oneShots.Add((id, Runtime.Time + clip.Length));
        Output.Play(id, clip, Math.Clamp(volume * volumeScale, 0f, 1f), false);
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in oneShots) Output.Stop(s.Voice);
        oneShots.Clear();
        pausedAt = null;
    }

    public void Pause()
    {
        if (pausedAt is not null || voice < 0) return;
        pausedAt = Runtime.Time;
        Output.Pause(voice);
    }

    public void UnPause()
    {
        if (pausedAt is not { } at) return;
        pausedFor += Runtime.Time - at;
        pausedAt = null;
        Output.Resume(voice);
    }

    private void StopMain()
    {
        if (voice >= 0) Output.Stop(voice);
        voice = -1;
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update()
    {
        var now = Runtime.Time;
        oneShots.RemoveAll(s => s.EndsAt <= now);
        if (voice >= 0 && !Loop && pausedAt is null && Clip is not null && Time >= Clip.Length) StopMain();
    }

    protected internal override void OnDestroy() => Stop();
}
