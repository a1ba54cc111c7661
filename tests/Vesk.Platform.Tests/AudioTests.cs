/*
 * Checks sound playback without an audio device. Clips are built in memory as silent WAV data, and
 * a source's playing state follows the clip's length in game time, advanced by steps of a sixtieth
 * of a second. The silent backend records the name of each sound started, which shows what would
 * have been heard.
 */
using Vesk.Platform.Audio;
using Vesk.Platform.Null;

namespace Vesk.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// Produces 16-bit mono silence, two bytes per sample: 0.5 seconds at 8000 Hz is 4000 samples,
    /// or 8000 data bytes.
    /// </summary>
    internal static byte[] Wav(double seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        // Chunks are padded to an even length, but the size field still says 3. A reader that
        // ignores the pad byte would look for the data chunk one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd-sized chunk with its pad byte
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void Playing_follows_the_clip_length_in_game_time_without_a_device()
    {
        using var res = new ResourceFolder("A").Scene("A", "objects: []");
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        var clip = AudioClip.FromFile("voice", ".wav", Wav(0.5))!;
        Assert.Equal(0.5, clip.Length, 3);
        var source = new SceneObject("Voice").AddComponent<AudioSource>();
        source.Clip = clip;
        game.Step();
        source.Play();
        Assert.True(source.IsPlaying);
        // 29 steps are about 0.483 seconds, just short of the clip's 0.5. The 100 paused steps do
        // not count, so two more after resuming pass the end.
        game.Step(29);
        Assert.True(source.IsPlaying);
        source.Pause();
        game.Step(100);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        game.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Two seconds is four times the clip's length, so only looping keeps it playing.
        game.Step(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.PlayOneShot(clip);
        Assert.True(source.IsPlaying);
        var silent = ((NullBackend)game.Runtime.Backend).SilentAudio;
        // One entry each for the two Play calls and the one-shot; resuming and looping add none.
        Assert.Equal(["voice", "voice", "voice"], silent.Played);
    }

    [Fact]
    public void A_scene_file_can_name_a_built_in_clip_to_play_on_start()
    {
        using var res = new ResourceFolder("A").Scene("A", """
            objects:
              - name: Music
                components:
                  - AudioSource: { clip: Sounds/tune, loop: true, playOnStart: true }
            """);
        Directory.CreateDirectory(Path.Combine(res.Root, "Sounds"));
        File.WriteAllBytes(Path.Combine(res.Root, "Sounds", "tune.wav"), Wav(0.2));
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        // Half a second outlasts the 0.2-second tune, so this checks loop as well as playOnStart.
        game.Step(30);
        var source = game.Get("Music").GetComponent<AudioSource>()!;
        Assert.Equal("Sounds/tune", source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Unreadable_sound_data_gives_no_clip(byte[] data)
    {
        Assert.Null(AudioClip.FromFile("x", ".wav", data));
        Assert.Null(AudioClip.FromFile("x", ".ogg", data));
        // The extension chooses the decoder: valid WAV data named .mp3 is refused, not recognised
        // by its content.
        Assert.Null(AudioClip.FromFile("x", ".mp3", Wav(0.1)));
    }
}
