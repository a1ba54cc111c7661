/*
 * Runs an animation controller written in YAML inside a headless game and checks what it does to
 * objects frame by frame. The controller idles in a loop, plays Pop when triggered and returns by
 * itself. Steps advance time by a sixtieth of a second, so each check lands on a known point of a
 * clip. The last test covers parsing alone, where broken controllers must be refused with a useful
 * message.
 */
using Vesk.Platform.Animation;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

public class AnimatorTests
{
    private sealed class Listener : Component
    {
        public readonly List<(long Frame, int Arg)> Calls = new();
        /// <summary>
        /// Found through the function name in the clip's event, so the two names must match.
        /// Recording each call lets the test prove that the event fires only once.
        /// </summary>
        public void OnHit(int arg) => Calls.Add((GameRuntime.Current!.Frame, arg));
    }

    /// <summary>
    /// Track paths are relative to the animated object: an empty path is the object itself and
    /// Child is the child of that name. Pop does not loop, so its next entry takes over after half
    /// a second.
    /// </summary>
    private const string Controller = """
        clips:
          Pop:
            length: 0.5
            tracks:
              - { path: "", property: scale, keys: [[0, 0], [0.5, 1]] }
              - { path: Child, property: alpha, keys: [[0, 1], [0.25, 0]] }
            events:
              - { time: 0.25, function: OnHit, argument: 7 }
          Idle:
            length: 1
            loop: true
            tracks:
              - { path: "", property: y, keys: [[0, 0], [0.5, 10], [1, 0]] }
        layers:
          - name: Base
            default: Idle
            states:
              - { name: Idle, clip: Idle }
              - { name: Pop, clip: Pop, next: Idle }
            transitions:
              - { trigger: Pop, to: Pop }
        """;

    [Fact]
    public void Trigger_plays_a_clip_its_event_fires_once_and_it_returns_to_idle()
    {
        using var res = new ResourceFolder("A").Scene("A", "objects: []").Write("Anim/pop.yaml", Controller);
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        var obj = new SceneObject("Star", null, isUi: true);
        var child = new SceneObject("Child", obj);
        var image = child.AddComponent<Image>();
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = "Anim/pop";
        game.Step(30);
        Assert.True(animator.IsInState("Idle"));
        // 30 steps are 0.5 seconds, the peak of the idle movement.
        Assert.Equal(10, obj.LocalPosition.Y, 3);

        animator.SetTrigger("Pop");
        game.Step();
        Assert.True(animator.IsInState("Pop"));
        // With the step above, Pop has run 15 frames or 0.25 seconds: scale is halfway to 1, the
        // child has just faded out and the event is due.
        game.Step(14);
        Assert.Equal(0.5f, obj.LocalScale.X, 3);
        Assert.Equal(0f, image.Alpha, 3);
        Assert.Single(listener.Calls);
        Assert.Equal(7, listener.Calls[0].Arg);
        // That makes 35 steps, past the 30 that Pop lasts.
        game.Step(20);
        Assert.True(animator.IsInState("Idle"));
        Assert.Single(listener.Calls);
    }

    /// <summary>
    /// References to states and clips are resolved while parsing, so a misspelt name fails at load
    /// and not during play. A YAML syntax error must name the file.
    /// </summary>
    [Theory]
    [InlineData("layers: [ { name: B, default: X, states: [ { name: Y } ] } ]", "no state X")]
    [InlineData("layers: [ { name: B, default: X, states: [ { name: X, clip: Nope } ] } ]", "unknown clip Nope")]
    [InlineData("clips: { A: { tracks: [ { property: x, keys: [[0]] } ] } }", "not [time, value]")]
    [InlineData("clips: [1, 2", "ctl.yaml")]
    public void Bad_controllers_are_refused_with_the_reason(string yaml, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(yaml, "ctl.yaml"));
        Assert.Contains(expected, e.Message);
    }
}
