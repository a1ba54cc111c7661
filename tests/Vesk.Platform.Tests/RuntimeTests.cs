/*
 * Exercises the runtime through a headless game: component hooks, scene changes, routines, rect
 * layout, text input, scripted taps and per-game state. Most tests write a scene into a temporary
 * ResourceFolder, boot it with NewGame, then queue some input or change and call Step, since much
 * of the work happens only when a frame runs. Expected values are therefore often tied to an exact
 * number of steps. Recorder and Stepper write down when they are called, so a test can compare the
 * order or the frames afterwards.
 */
using System.Collections;
using System.Numerics;
using Vesk.Platform.Automation;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

public class RuntimeTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it is shared by every Recorder and outlives a game. A test locks it and
        /// clears it before reading anything from it.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag { get; set; } = "";
        protected internal override void Awake() => Calls.Add(Tag + ":awake");
        protected internal override void Start() => Calls.Add(Tag + ":start");
        protected internal override void Update() => Calls.Add(Tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":late");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":destroy");
    }

    private sealed class Stepper : Component
    {
        public readonly List<long> Frames = new();
        /// <summary>
        /// Notes the frame at the start and after each wait, so neighbouring entries differ by the
        /// length of one wait. The yielded Inner has to finish before the last entry is added.
        /// </summary>
        public IEnumerator Body()
        {
            Frames.Add(GameRuntime.Current!.Frame);
            yield return null;
            Frames.Add(GameRuntime.Current!.Frame);
            yield return new WaitFrames(2);
            Frames.Add(GameRuntime.Current!.Frame);
            yield return Inner();
            Frames.Add(GameRuntime.Current!.Frame);
        }

        private IEnumerator Inner()
        {
            yield return new WaitSeconds(0.5);
        }
    }

    /// <summary>
    /// Boots the first scene of the folder. The caller disposes of both, and must keep the folder
    /// alive for as long as the game uses it.
    /// </summary>
    private static HeadlessGame NewGame(ResourceFolder res)
    {
        var game = new HeadlessGame(res.Root);
        game.Boot(0);
        return game;
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var res = new ResourceFolder("A", "B").Scene("A", "objects: []").Scene("B", "objects: []");
        using var game = NewGame(res);
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            var obj = new SceneObject("R");
            obj.AddComponent<Recorder>();
            game.Step();
            // Destroy only marks the object here: it can still be found, and gets one more update
            // and late update in the next step before its destroy hook runs. That is why the
            // expected list holds those two calls twice.
            obj.Destroy();
            Assert.False(obj.IsDestroyed);
            Assert.Same(obj, SceneObject.FindByName("R"));
            game.Step();
            Assert.True(obj.IsDestroyed);
            Assert.Null(SceneObject.FindByName("R"));
            Assert.Equal([":awake", ":start", ":update", ":late", ":update", ":late", ":destroy"], Recorder.Calls);

            // Inactive objects get no calls; their start comes with their first active frame.
            Recorder.Calls.Clear();
            var sleeper = new SceneObject("S");
            // AddComponent runs Awake before it returns, so the tag is still empty then. The list
            // therefore shows ":awake" without the "s" that the later calls carry.
            sleeper.AddComponent<Recorder>().Tag = "s";
            sleeper.SetActive(false);
            game.Step(2);
            Assert.Equal([":awake"], Recorder.Calls);
            sleeper.SetActive(true);
            game.Step();
            Assert.Equal([":awake", "s:start", "s:update", "s:late"], Recorder.Calls);
        }
    }

    [Fact]
    public void Scene_load_keeps_only_objects_kept_across_scenes()
    {
        using var res = new ResourceFolder("A", "B")
            .Scene("A", "objects: [ { name: OnlyInA } ]")
            .Scene("B", "objects: [ { name: OnlyInB } ]");
        using var game = NewGame(res);
        var kept = new SceneObject("Kept");
        kept.KeepAcrossScenes();
        var dropped = new SceneObject("Dropped");
        // Index 1 is scene B, the second name given to the folder. The load waits for the next
        // step, so objects of scene A can still be found right after this call.
        game.Runtime.Scenes.LoadScene(1);
        Assert.NotNull(SceneObject.FindByName("OnlyInA"));
        game.Step();
        Assert.Equal(1, game.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Null(SceneObject.FindByName("OnlyInA"));
        Assert.NotNull(SceneObject.FindByName("OnlyInB"));
        Assert.Same(kept, SceneObject.FindByName("Kept"));
        // Checked through the reference kept from before the load, which shows that the object was
        // really destroyed and not just made impossible to find by name.
        Assert.True(dropped.IsDestroyed);
    }

    [Fact]
    public void Routines_resume_on_the_frames_they_waited_for()
    {
        using var res = new ResourceFolder("A").Scene("A", "objects: []");
        using var game = NewGame(res);
        var stepper = new SceneObject("R").AddComponent<Stepper>();
        // One step brings the game to frame 1. StartRoutine then runs the body up to its first
        // yield at once, which is why 1 is recorded without another step.
        game.Step();
        stepper.StartRoutine(stepper.Body());
        // Forty steps reach frame 41, past the last expected resume at 34. The nested routine adds
        // no frame of its own: 4 + 30 = 34.
        game.Step(40);
        // Started during frame 1; next frame; two frames later; half a second (30 frames) later.
        Assert.Equal([1L, 2L, 4L, 34L], stepper.Frames);
    }

    [Fact]
    public void Rect_positions_follow_anchors_pivot_and_y_up()
    {
        var root = new SceneObject("Canvas", null, isUi: true);
        root.Rect!.Stretch();
        var header = new SceneObject("Header", root);
        // The anchors span the full width of the top edge and the pivot sits on that edge, so the
        // header hangs down from it. The size delta is added to the anchored span: 640 + 0 wide
        // and 0 + 120 high. With y pointing up, its centre is 60 below the top of the 1136-unit
        // canvas, at 1076.
        header.Rect!.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, 120);
        Assert.Equal(new Vector2(640, 120), header.Rect.Size);
        Assert.Equal(new Vector2(320, 1136 - 60), header.CanvasCenter);

        // Moving by (0, -1) goes down the screen; local position and anchored position agree.
        header.LocalPosition += new Vector3(0, -10, 0);
        Assert.Equal(new Vector2(0, -10), header.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(320, 1136 - 70), header.CanvasCenter);

        var parked = new SceneObject("Parked", root);
        parked.LocalPosition = new Vector3(-2000, 0, 0);
        Assert.True(parked.CanvasCenter.X < 0);
    }

    [Fact]
    public void Input_field_takes_japanese_text_up_to_its_limit_and_backspace()
    {
        using var res = new ResourceFolder("A").Scene("A", """
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - name: Name
                    rect: { anchor: center, size: [400, 80] }
                    components:
                      - Image: {}
                      - InputField: { characterLimit: 5, textComponent: Canvas/Name/Label }
                    children:
                      - name: Label
                        rect: stretch
                        components: [Text]
            """);
        using var game = NewGame(res);
        var field = game.Get("Canvas/Name").GetComponent<InputField>()!;
        // Nothing has the focus yet, so this text is dropped and not kept for the field that is
        // tapped next.
        game.Type("ignored before focus");
        Assert.Equal("", field.Value);
        game.Tap("Canvas/Name");
        Assert.True(field.IsFocused);
        game.Type("あめろ");
        game.Type("👍🏽ちゃん");
        // The limit counts text elements, not chars. Three kana, the thumb with its skin tone as
        // one, and ち make five, so the rest of the typed text is cut off.
        Assert.Equal("あめろ👍🏽ち", field.Value);
        // Takes away ち only. The label is read as well, because it has to follow the value.
        game.Runtime.Injector.PressKey(Key.Backspace);
        game.Step();
        Assert.Equal("あめろ👍🏽", field.Value);
        Assert.Equal("あめろ👍🏽", game.Get("Canvas/Name/Label").GetComponent<Text>()!.Value);

        field.Masked = true;
        field.Value = "pass👍🏽";
        // Masking changes only what the label shows: one dot for each text element, so four
        // letters and one emoji give five dots, while Value still returns the real text.
        Assert.Equal(("pass👍🏽", "●●●●●"), (field.Value, game.Get("Canvas/Name/Label").GetComponent<Text>()!.Value));
    }

    [Fact]
    public void Input_field_editing_keys_move_delete_select_copy_and_cut()
    {
        using var res = new ResourceFolder("A").Scene("A", """
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - name: Name
                    rect: { anchor: center, size: [400, 80] }
                    components:
                      - Image: {}
                      - InputField: { textComponent: ./Label }
                    children:
                      - name: Label
                        rect: stretch
                        components: [Text]
            """);
        using var game = NewGame(res);
        var field = game.Get("Canvas/Name").GetComponent<InputField>()!;
        game.Tap("Canvas/Name");
        game.Type("あめろ");
        // Queues the keys in order and then runs as many steps as there are keys, so they have all
        // been handled before the next check.
        void Keys(params Key[] keys)
        {
            foreach (var k in keys) game.Runtime.Injector.PressKey(k);
            game.Step(keys.Length);
        }
        Keys(Key.Home, Key.Delete);
        Assert.Equal(("めろ", 0), (field.Value, field.CaretPosition));
        game.Type("ア");
        Keys(Key.End);
        game.Type("!");
        Assert.Equal("アめろ!", field.Value);
        // From the end of "アめろ!" the caret moves from 4 to 2, between め and ろ. Delete removes ろ
        // after it and Backspace removes め before it, leaving "ア!" with the caret at 1.
        Keys(Key.Left, Key.Left, Key.Delete, Key.Backspace);
        Assert.Equal(("ア!", 1), (field.Value, field.CaretPosition));

        Keys(Key.SelectAll, Key.Copy);
        Assert.Equal("ア!", game.Runtime.Input.CopiedText);
        Assert.Equal("ア!", field.Value);
        // Everything is still selected after the copy, so the typed text replaces it and is not
        // inserted beside it.
        game.Type("ヴェ");
        Assert.Equal("ヴェ", field.Value);
        // Emptied first, so that the text found after the cut can only have come from the cut.
        game.Runtime.Input.CopiedText = null;
        Keys(Key.SelectAll, Key.Cut);
        Assert.Equal(("", "ヴェ"), (field.Value, game.Runtime.Input.CopiedText));

        // A masked field never hands its text to the clipboard.
        field.Masked = true;
        field.Value = "secret";
        game.Runtime.Input.CopiedText = null;
        Keys(Key.SelectAll, Key.Copy);
        Assert.Null(game.Runtime.Input.CopiedText);
    }

    [Fact]
    public void Script_taps_objects_and_reports_what_it_cannot_do()
    {
        using var res = new ResourceFolder("A").Scene("A", """
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - name: Later
                    active: false
                    rect: { anchor: center, size: [200, 200] }
                    components: [Image, Button]
            """);
        using var game = NewGame(res);
        // Counts the taps that reach the button. The tap at 5,5 is near a corner of the canvas,
        // away from the centred 200-unit button, so the total stays at one.
        var clicks = 0;
        game.Get("Canvas/Later").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var script = new ScriptRunner(["# comment", "wait 3", "waitfor Canvas/Later 100", "tap Canvas/Later", "tap 5,5", "tap Canvas/Missing"]);
        for (var i = 0; i < 10; i++)
        {
            // The button appears on the sixth pass, after "wait 3" is over, so waitfor really has
            // to wait. Each pass ticks the script before the step, which then handles the input
            // the script produced.
            if (i == 5) game.Get("Canvas/Later").SetActive(true);
            script.Tick(game.Runtime);
            game.Step();
        }
        Assert.Equal(1, clicks);
        // A tap without a target does not throw; it is kept in Failure to be read afterwards. An
        // unknown command is refused earlier, when the runner is constructed.
        Assert.Contains("nothing to tap at Canvas/Missing", script.Failure);
        Assert.Throws<FormatException>(() => new ScriptRunner(["jump 3"]));
    }
}

/// <summary>
/// xUnit does not run test classes of the same collection at the same time, so others in this
/// collection cannot log while a LogCapture is open here.
/// </summary>
[Collection(LogCapture.Collection)]
public class GameStateTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void Each_game_has_what_it_was_given_and_nothing_made_on_first_read()
    {
        using var res = new ResourceFolder("A").Scene("A", "objects: []");
        using (var first = new HeadlessGame(res.Root))
        {
            first.Runtime.SetState(new Counter { Value = 3 });
            Assert.Equal(3, GameRuntime.Running.Require<Counter>().Value);
            using var second = new HeadlessGame(res.Root);
            // The first game still holds its Counter here, so the exception shows that state
            // belongs to one runtime and is neither shared nor created on demand.
            Assert.Throws<InvalidOperationException>(() => second.Runtime.Require<Counter>());
            Assert.Contains(second.LogLines, line => line == "[Runtime]: this game was given no Counter; it is made where the game is put together");
            // Setting null takes the state away again, after which Require fails as if none had
            // been given.
            first.Runtime.SetState<Counter>(null);
            Assert.Throws<InvalidOperationException>(() => first.Runtime.Require<Counter>());
        }
        // Both games have been disposed by now, the second before the first, so Running has
        // nothing to return. No game is left whose LogLines could be read, so the message is
        // looked for through LogCapture.
        using var log = new LogCapture();
        Assert.Throws<InvalidOperationException>(() => GameRuntime.Running);
        Assert.Contains(log.Messages, line => line.Contains("[Runtime]: no game runtime"));
    }
}
