/*
 * Tests the two sound players against a headless game whose audio output only records what it is
 * asked to play. SoundTestGame writes silent WAV files to a temporary folder, builds its scene in
 * code and steps one frame before a test begins. AudioManager is given the scene's three sources
 * and plays one clip on each, while SoundManager plays registered clips by key on sources of its
 * own. Results are read from the sources, from Output.Voices for what sounds now and from
 * Output.Played for how many sounds were started.
 */
using Vesk.Common;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using VeskProjectCode;

namespace Vesk.Game.Tests.Sound;

/// <summary>
/// A headless game with built-in effects under "Title/SoundEffects/", the title scene's three
/// channel objects under "Canvas/AudioManager" and an object "Sound" with a sound manager.
/// </summary>
internal sealed class SoundTestGame : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vesk-sound-" + Guid.NewGuid().ToString("N"));

    public SoundTestGame()
    {
        // The effect files are written before the resource store is created over the folder, and
        // the session is started before the first scene boots. The lengths matter to the tests:
        // ButtonPush ends within the second that one of them steps through.
        Directory.CreateDirectory(Path.Combine(root, "Title", "SoundEffects"));
        foreach (var (name, seconds) in new[] { ("ButtonPush", 0.2), ("ItemGet", 1.0), ("HPLevelUp", 0.5) })
            File.WriteAllBytes(Path.Combine(root, "Title", "SoundEffects", name + ".wav"), Wav(seconds));
        Game = new HeadlessGame(new ResourceStore(root), scenes: new CodeScenes());
        VeskProjectCode.GameSession.Start(Game.Runtime);
        Game.Boot(0);
        Game.Step();
    }

    public HeadlessGame Game { get; }
    public SilentAudioOutput Output => ((NullBackend)Game.Runtime.Backend).SilentAudio;
    public SoundManager Sounds => Game.Get("Sound").GetComponent<SoundManager>()!;
    public AudioSource Source(string name) => Game.Get("Canvas/AudioManager/" + name).GetComponent<AudioSource>()!;

    /// <summary>What the sound device would be playing now, clip names with their volumes.</summary>
    public IEnumerable<(string Clip, float Volume)> Audible => Output.Voices.Values.Select(v => (v.Clip.Name, v.Volume));

    /// <summary>
    /// Builds the clip from memory, so the name needs no file behind it; it is the name that later
    /// shows up in Audible.
    /// </summary>
    public static AudioClip Clip(string name, double seconds) => AudioClip.FromFile(name, ".wav", Wav(seconds))!;

    public static byte[] Wav(double seconds)
    {
        // Mono 16-bit silence, two bytes a sample: 0.2 seconds is 1600 samples, so 3200 data bytes
        // and a RIFF size of 3236, which leaves out the first 8 of the 44 header bytes. The u8
        // literals are written as bare bytes, whereas writing a string would put a length in front
        // and spoil the header.
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    public void Dispose()
    {
        // The game goes first so that it no longer uses the folder when it is deleted. A folder
        // that still cannot be removed is left behind rather than failing the test.
        Game.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed class CodeScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["Start"];

        public void Build(Scene scene)
        {
            var canvas = new SceneObject("Canvas", null, isUi: true);
            var channels = new SceneObject("AudioManager", canvas);
            // Only the music source loops, so an effect or a voice ends by itself when its clip
            // runs out.
            foreach (var name in new[] { "BGMSource", "SESource", "VoiceSource" })
                new SceneObject(name, channels).AddComponent<AudioSource>().Loop = name == "BGMSource";
            new SceneObject("Sound").AddComponent<SoundManager>();
        }
    }
}

public class AudioManagerTests
{
    private static AudioManager Channels(SoundTestGame game)
    {
        // The manager comes from getInstance, so each test binds it to the sources of its own game
        // before playing anything.
        var audio = AudioManager.getInstance();
        audio.setAudioSource(game.Source("BGMSource"), game.Source("SESource"), game.Source("VoiceSource"));
        return audio;
    }

    [Fact]
    public void Each_channel_plays_one_clip_and_a_second_effect_in_the_same_frame_replaces_the_first()
    {
        using var game = new SoundTestGame();
        var audio = Channels(game);
        audio.playBGM(SoundTestGame.Clip("bgm_001", 30));
        audio.playSE("ItemGet");
        audio.playButtonPushSE();

        // ItemGet lasts a full second and would still be heard if effects overlapped, so its
        // absence shows the replacement. Ordinal order puts the capital T before the small b.
        Assert.Equal(["Title/SoundEffects/ButtonPush", "bgm_001"], game.Audible.Select(a => a.Clip).Order(StringComparer.Ordinal));
        Assert.Equal("Title/SoundEffects/ButtonPush", game.Source("SESource").Clip!.Name);
        // Sixty frames are one second, past the 0.2 second effect but well inside the 30 second
        // music.
        game.Game.Step(60);
        Assert.True(game.Source("BGMSource").IsPlaying);
        Assert.False(game.Source("SESource").IsPlaying);
    }

    [Theory]
    [InlineData(AudioType.BGM, "BGM Not found:Title/none")]
    [InlineData(AudioType.SE, "SE Not found:none")]
    [InlineData(AudioType.Voice, "Voice Not found:Title/none")]
    public void A_missing_clip_is_logged_and_the_channel_keeps_playing(AudioType type, string logLine)
    {
        using var game = new SoundTestGame();
        var audio = Channels(game);
        var playing = SoundTestGame.Clip("keep", 10);
        // The clip is set on the source directly, so the check that it survives does not depend on
        // the play methods under test.
        audio.getSource(type)!.Clip = playing;
        audio.getSource(type)!.Play();

        switch (type)
        {
            case AudioType.BGM: audio.playBGM("Title/none"); break;
            case AudioType.SE: audio.playSE("none"); break;
            default: audio.playVoice("Title/none"); break;
        }

        Assert.Contains(logLine, game.Game.LogLines);
        Assert.Same(playing, audio.getSource(type)!.Clip);
        Assert.True(audio.getSource(type)!.IsPlaying);
        Assert.Null(audio.getSource(AudioType.None));
    }

    [Fact]
    public void Saved_volumes_reach_the_three_sources()
    {
        using var game = new SoundTestGame();
        var audio = Channels(game);
        var saved = new SaveData(new PlatformServices()) { volumeBGM = 0.2f, volumeSE = 0.4f, volumeVoice = 0.9f };

        audio.setVolume(saved);
        // The None type has no source, so this zero must not show up in any of the three volumes
        // read next.
        audio.setVolume(AudioType.None, 0.0f);

        Assert.Equal((0.2f, 0.4f, 0.9f), (game.Source("BGMSource").Volume, game.Source("SESource").Volume, game.Source("VoiceSource").Volume));
        audio.playVoice(SoundTestGame.Clip("jk_s001", 1));
        Assert.Contains(("jk_s001", 0.9f), game.Audible);
    }
}

public class SoundManagerTests
{
    /// <summary>
    /// The clip takes the key as its name, so a registered key can be looked for directly among the
    /// audible clips.
    /// </summary>
    private static SoundData Entry(string key, string group = "argm", double seconds = 1) =>
        new() { key = key, group = group, audioClip = SoundTestGame.Clip(key, seconds) };

    [Fact]
    public void The_registry_refuses_incomplete_and_duplicate_entries_and_removes_by_key_or_group()
    {
        using var game = new SoundTestGame();
        var sounds = game.Sounds;
        var first = Entry("v1");
        Assert.True(sounds.AddSoundData(first));
        // Refused in turn: a key already present even with another clip, null, an entry without a
        // clip, and an empty key. The refused v2 leaves its key free, so the complete v2 is
        // accepted afterwards.
        Assert.False(sounds.AddSoundData(Entry("v1")));
        Assert.False(sounds.AddSoundData(null));
        Assert.False(sounds.AddSoundData(new SoundData { key = "v2", group = "argm" }));
        Assert.False(sounds.AddSoundData(new SoundData { key = "", audioClip = first.audioClip }));
        Assert.True(sounds.AddSoundData(Entry("v2")));
        Assert.True(sounds.AddSoundData(Entry("ButtonPush", group: "ui")));
        Assert.Same(first, sounds.m_audioClips[0]);

        // Empty, unknown and null arguments remove nothing, so v1, v2 and ButtonPush are all still
        // there.
        sounds.RemoveSoundData("");
        sounds.RemoveSoundData("missing");
        sounds.RemoveSoundDataFromGroup(null);
        Assert.Equal(3, sounds.m_audioClips.Count);
        sounds.RemoveSoundDataFromGroup("argm");
        Assert.Equal(["ButtonPush"], sounds.m_audioClips.Select(d => d.key));
        sounds.RemoveSoundData("ButtonPush");
        Assert.Empty(sounds.m_audioClips);
    }

    [Fact]
    public void Music_already_playing_is_not_restarted_unless_forced()
    {
        using var game = new SoundTestGame();
        var sounds = game.Sounds;
        sounds.AddSoundData(Entry("bgm", seconds: 20));
        sounds.SetVolumeBgm(0.3f);

        sounds.PlayBGM("bgm", false);
        game.Game.Step(30);
        sounds.PlayBGM("bgm", false);
        // Thirty frames are half a second. A restart would have put the time back to 0 and added a
        // second entry to Played.
        Assert.Equal(0.5, sounds.m_audioSourceBgm!.Time, 3);
        Assert.Single(game.Output.Played);

        sounds.PlayBGM("bgm", true);
        Assert.Equal(0, sounds.m_audioSourceBgm.Time, 3);
        Assert.Equal(2, game.Output.Played.Count);
        Assert.True(sounds.m_audioSourceBgm.Loop);

        // Stopped music starts again on a plain request.
        sounds.StopBGM();
        sounds.PlayBGM("bgm", false);
        Assert.True(sounds.m_audioSourceBgm.IsPlaying);
        // The volume was set once before the first start and still holds after the forced restart
        // and the stop.
        Assert.Contains(("bgm", 0.3f), game.Audible);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    public void Effects_play_at_the_set_volume_on_an_existing_source_only(int index, int expectedSounds)
    {
        using var game = new SoundTestGame();
        var sounds = game.Sounds;
        sounds.AddSoundData(Entry("ButtonPush", group: "ui"));
        sounds.SetVolumeSe(0.2f);

        sounds.PlaySE("ButtonPush", index);

        // With one effect source only index 0 exists; 1 and -1 are ignored without an exception.
        // In those two cases the volume check below has nothing to look at, so the count of
        // started sounds decides.
        Assert.Single(sounds.m_audioSourceSe!);
        Assert.Equal(expectedSounds, game.Output.Played.Count);
        Assert.All(game.Audible, a => Assert.Equal(0.2f, a.Volume));
    }

    [Fact]
    public void Stopping_all_silences_every_channel_and_voices_overlap_on_one_source()
    {
        using var game = new SoundTestGame();
        var sounds = game.Sounds;
        foreach (var key in new[] { "bgm", "ButtonPush", "v1", "v2" }) sounds.AddSoundData(Entry(key, seconds: 5));
        sounds.SetVolume(new SaveData(new PlatformServices()) { volumeBGM = 0.1f, volumeSE = 0.5f, volumeVoice = 0.8f });
        sounds.PlayBGM("bgm", false);
        sounds.PlaySE("ButtonPush", 0);
        sounds.PlayVoice("v1", 0);
        sounds.PlayVoice("v2", 0);
        // Both voices went to source 0 and both are heard, unlike an AudioManager channel, where
        // the second clip would replace the first.
        Assert.Equal([("ButtonPush", 0.5f), ("bgm", 0.1f), ("v1", 0.8f), ("v2", 0.8f)], game.Audible.OrderBy(a => a.Clip, StringComparer.Ordinal));

        sounds.StopVoice(0);
        Assert.False(sounds.m_audioSourceVoice![0].IsPlaying);
        sounds.StopSoundAll();
        Assert.Empty(game.Audible);
        Assert.False(sounds.m_audioSourceBgm!.IsPlaying);
    }
}
