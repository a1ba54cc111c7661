/*
 * Plays sprite animations on a headless game and checks which sprite is shown after an exact
 * number of steps. The same three-frame clip exists as a JSON frame file and as a YAML sprite
 * track, and a Rig builds the objects for either, so the playback tests hold both formats to the
 * same timing. The remaining tests cover seeking, sprites that cannot be found and animation texts
 * the parser must refuse. A step lasts 1/60 s, which is where the step counts come from.
 */
using Vesk.Platform.Animation;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

public class SpriteTrackTests
{
    // Three frames of 0.25 s: 15 steps each, 45 steps in all.
    private const string FramesJson = """
        {"name":"clap","width":64,"height":32,
         "layers":[{"name":"Base Layer","states":[{"name":"Clap","loop":LOOP,
           "frames":[{"sprite":"clap_00","seconds":0.25},{"sprite":"clap_01","seconds":0.25},{"sprite":"clap_02","seconds":0.25}]}]}]}
        """;

    /// <summary>
    /// The same clip as FramesJson, given by start times instead of durations: keys at 0, 0.25 and
    /// 0.5, with the length of 0.75 leaving the last sprite its 0.25 s. LOOP is replaced by true or
    /// false before parsing; the replacement is case-sensitive, so the key "loop" survives it.
    /// </summary>
    private const string SpriteTrackYaml = """
        clips:
          Clap:
            length: 0.75
            loop: LOOP
            tracks:
              - { path: Face, property: sprite, sprites: [[0, Pics/clap_00], [0.25, Pics/clap_01], [0.5, Pics/clap_02]] }
        layers:
          - { name: Base, default: Clap, states: [ { name: Clap, clip: Clap } ] }
        """;

    private static string Svg(string colour) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"{colour}\"/></svg>";

    /// <summary>An animator on "Thing" whose image (on "Thing" for frame files, on "Thing/Face" for tracks) the clip drives.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Kept in a field because the game reads its sprites from this folder, which must
        /// therefore exist for as long as the game does.
        /// </summary>
        private readonly ResourceFolder res;

        public Rig(bool fromFrames, bool loop)
        {
            res = new ResourceFolder("A").Scene("A", "objects: []")
                .Write("Pics/clap_00.svg", Svg("#ff0000")).Write("Pics/clap_01.svg", Svg("#00ff00")).Write("Pics/clap_02.svg", Svg("#0000ff"));
            Game = new HeadlessGame(res.Root);
            Game.Boot(0);
            var thing = new SceneObject("Thing", null, isUi: true);
            // The track addresses its image by the path "Face", so that form needs a child object;
            // a frame file has no path and drives the image beside the animator.
            Image = (fromFrames ? thing : new SceneObject("Face", thing)).AddComponent<Image>();
            Animator = thing.AddComponent<Animator>();
            Animator.StateEnded += (layer, state) => Ended.Add($"{layer}:{state}");
            var text = (fromFrames ? FramesJson : SpriteTrackYaml).Replace("LOOP", loop ? "true" : "false");
            var controller = AnimatorController.Parse(text, fromFrames ? "clap.anim.json" : "clap.yaml");
            // Frame files hold bare names such as clap_00, so the lookup adds "Pics/"; the track
            // already holds the full name. Both forms therefore show "Pics/clap_00".
            if (fromFrames) Animator.Use(controller, name => Game.Runtime.Resources.LoadSprite("Pics/" + name));
            else Animator.Use(controller);
        }

        public HeadlessGame Game { get; }
        public Image Image { get; }
        public Animator Animator { get; }
        public List<string> Ended { get; } = new();
        /// <summary>
        /// Throws if no sprite is set, so a test using it also fails when the first frame was not
        /// applied.
        /// </summary>
        public string Shown => Image.Sprite!.Name;

        /// <summary>
        /// The game goes first, since it works from the folder that is deleted next.
        /// </summary>
        public void Dispose()
        {
            Game.Dispose();
            res.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frames_show_in_order_and_the_last_stays_at_normalised_time_one(bool fromFrames)
    {
        using var rig = new Rig(fromFrames, loop: false);
        Assert.Equal(0.75f, rig.Animator.CurrentLength(), 4);
        Assert.Equal("Pics/clap_00", rig.Shown);
        Assert.Equal(0f, rig.Animator.NormalizedTime());

        // 14 steps are 0.233 s, just short of the key at 0.25 s; the next step reaches it.
        rig.Game.Step(14);
        Assert.Equal("Pics/clap_00", rig.Shown);
        rig.Game.Step();
        Assert.Equal("Pics/clap_01", rig.Shown);
        // 15 + 29 = 44 steps, one short of the end at 45.
        rig.Game.Step(29);
        Assert.Equal("Pics/clap_02", rig.Shown);
        Assert.False(rig.Animator.HasEnded());
        Assert.Empty(rig.Ended);

        rig.Game.Step();
        Assert.Equal(1f, rig.Animator.NormalizedTime());
        Assert.True(rig.Animator.HasEnded());
        Assert.Equal(["0:Clap"], rig.Ended);

        // Steps past the end must neither move the time beyond 1 nor raise StateEnded a second
        // time.
        rig.Game.Step(30);
        Assert.Equal("Pics/clap_02", rig.Shown);
        Assert.Equal(1f, rig.Animator.NormalizedTime());
        Assert.Single(rig.Ended);

        // Playing it again starts over and ends again.
        rig.Animator.Play("Clap");
        // No step lies between Play and this check: Play itself has to put the first frame on the
        // image.
        Assert.Equal("Pics/clap_00", rig.Shown);
        Assert.False(rig.Animator.HasEnded());
        rig.Game.Step(45);
        Assert.Equal(2, rig.Ended.Count);
        Assert.DoesNotContain(rig.Game.LogLines, l => l.Contains("[Animator]") || l.Contains("[Resources]"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_looping_clip_wraps_to_its_first_frame_and_never_ends(bool fromFrames)
    {
        using var rig = new Rig(fromFrames, loop: true);
        rig.Game.Step(44);
        Assert.Equal("Pics/clap_02", rig.Shown);
        rig.Game.Step();
        Assert.Equal("Pics/clap_00", rig.Shown);
        // 45 + 60 = 105 steps are 1.75 s, or 2.333 lengths of 0.75 s. The time keeps counting
        // whole loops, while the remainder of 0.25 s picks the second frame.
        rig.Game.Step(15 + 45);
        Assert.Equal("Pics/clap_01", rig.Shown);
        Assert.Equal(2.0f + 1 / 3f, rig.Animator.NormalizedTime(), 3);
        Assert.False(rig.Animator.HasEnded());
        Assert.Empty(rig.Ended);
    }

    [Fact]
    public void Seeking_by_normalised_time_shows_that_frame_and_speed_zero_holds_it()
    {
        using var rig = new Rig(fromFrames: true, loop: false);
        // 0.5 of 0.75 s is 0.375 s, inside the second frame, which runs from 0.25 to 0.5 s.
        rig.Animator.Play("Clap", 0, 0.5f);
        Assert.Equal("Pics/clap_01", rig.Shown);
        rig.Animator.Speed = 0;
        rig.Game.Step(100);
        Assert.Equal("Pics/clap_01", rig.Shown);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime(), 4);
    }

    [Fact]
    public void Sprites_missing_from_the_source_are_logged_once()
    {
        using var res = new ResourceFolder("A").Scene("A", "objects: []");
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        var thing = new SceneObject("Thing", null, isUi: true);
        var image = thing.AddComponent<Image>();
        var animator = thing.AddComponent<Animator>();
        animator.Use(AnimatorController.Parse(FramesJson.Replace("LOOP", "true"), "clap.anim.json"), _ => null);
        // 120 steps are 2 s, more than two and a half loops, so sprites come up repeatedly; the
        // count of 3 below is one line for each name.
        game.Step(120);
        Assert.Equal(3, game.LogLines.Count(l => l.Contains("[Animator]: sprite clap_0")));
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// Five frame files followed by four tracks, all parsed under one file name, so the kind of
    /// animation has to be recognised from the text. Keys may not go back in time: 0.5 followed by
    /// 0.2 is refused at the second key, b.
    /// </summary>
    [Theory]
    [InlineData("{\"layers\":[{\"states\":[{\"name\":\"A\",\"frames\":[]}]}]}", "state A has no frames")]
    [InlineData("{\"layers\":[{\"states\":[{\"name\":\"A\",\"frames\":[{\"sprite\":\"a\",\"seconds\":0}]}]}]}", "a frame of 0 seconds")]
    [InlineData("{\"layers\":[{\"states\":[{\"name\":\"A\",\"frames\":[{\"sprite\":\"a\"}]}]}]}", "needs 'seconds'")]
    [InlineData("{\"layers\":[{\"states\":[{\"name\":\"A\",\"frames\":[{\"sprite\":\"a\",\"seconds\":\"x\"}]}]}]}", "not a frame animation")]
    [InlineData("{\"frames\": [", "not a frame animation")]
    [InlineData("clips: { A: { tracks: [ { property: sprite, sprites: [[0]] } ] } }", "not [time, sprite name]")]
    [InlineData("clips: { A: { tracks: [ { property: sprite, sprites: [[0.5, a], [0.2, b]] } ] } }", "out of time order at b")]
    [InlineData("clips: { A: { tracks: [ { property: sprite } ] } }", "sprite track without keys")]
    [InlineData("clips: { A: { tracks: [ { property: alpha, sprites: [[0, a]] } ] } }", "need property: sprite")]
    public void Bad_sprite_animations_are_refused_with_the_file_and_reason(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(text, "clap.anim.json"));
        Assert.Contains("clap.anim.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
