/*
 * Checks the keyboard focus on a page built from the scene text below, and the detector for clicks
 * that input sampling missed. Each test gets a newly booted headless game; keys are injected, a
 * frame is stepped, and the result is read from the focused control or from the list of buttons
 * clicked. The detector test needs neither scene nor game and feeds it frames written as short
 * strings.
 */
using System.Numerics;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

/// <summary>What Tab, Enter and Esc reach: only controls in front and in sight,
/// a list scrolled to its focused entry, a dialog owning the keys.</summary>
public sealed class KeyFocusTests : IDisposable
{
    // A page with a plain button, an invisible full-screen tap area, a button under a bar drawn in front,
    // a list of six entries of which two show, a name field, a slider; and a dialog over it all.
    private const string Scene = """
        objects:
          - name: Canvas
            components: [Canvas]
            children:
              - name: TapAnywhere
                rect: stretch
                components:
                  - Image: { color: "#00000000" }
                  - Button: {}
              - name: Plain
                rect: { anchor: top, size: [200, 80], pos: [0, -100] }
                components: [Image, Button]
              - name: Under
                rect: { anchor: top, size: [200, 80], pos: [0, -10] }
                components: [Image, Button]
              - name: Bar
                rect: { anchor: top, size: [0, 70], anchorMin: [0, 1], anchorMax: [1, 1] }
                components: [Image]
              - name: List
                rect: { anchor: center, size: [400, 200], pos: [0, 0] }
                components:
                  - Image: {}
                  - ScrollRect: { content: ./Viewport/Content, viewport: ./Viewport }
                children:
                  - name: Viewport
                    rect: stretch
                    components: [RectMask]
                    children:
                      - name: Content
                        rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 600] }
                        children:
                          - { name: Entry1, rect: { anchor: top, size: [300, 80], pos: [0, -10] }, components: [Image, Button] }
                          - { name: Entry2, rect: { anchor: top, size: [300, 80], pos: [0, -110] }, components: [Image, Button] }
                          - { name: Entry3, rect: { anchor: top, size: [300, 80], pos: [0, -210] }, components: [Image, Button] }
                          - { name: Entry4, rect: { anchor: top, size: [300, 80], pos: [0, -310] }, components: [Image, Button] }
                          - { name: Entry5, rect: { anchor: top, size: [300, 80], pos: [0, -410] }, components: [Image, Button] }
                          - { name: Entry6, rect: { anchor: top, size: [300, 80], pos: [0, -510] }, components: [Image, Button] }
              - name: Field
                rect: { anchor: bottom, size: [300, 80], pos: [0, 100] }
                components:
                  - Image: {}
                  - InputField: { textComponent: ./Label }
                  - KeyDialog: { submit: ../Plain, holdsFocus: false }
                children:
                  - { name: Label, rect: stretch, components: [Text] }
              - name: Volume
                rect: { anchor: bottom, size: [300, 40], pos: [0, 20] }
                components: [Image, Slider]
              - name: Dialog
                rect: stretch
                active: false
                components:
                  - Image: { color: "#00000080" }
                  - KeyDialog: { back: ./No, submit: ./Yes }
                children:
                  - { name: No, rect: { anchor: center, size: [200, 80], pos: [-120, 0] }, components: [Image, Button] }
                  - { name: Yes, rect: { anchor: center, size: [200, 80], pos: [120, 0] }, components: [Image, Button] }
        """;

    private readonly ResourceFolder res = new ResourceFolder("A").Scene("A", Scene);
    private readonly HeadlessGame game;
    private readonly List<string> clicks = new();

    public KeyFocusTests()
    {
        game = new HeadlessGame(res.Root);
        game.Boot(0);
        // Each click is recorded under the last part of the button's path, so "Dialog/No" is
        // listed as "No". The listeners only record; pressing a dialog button does not close the
        // dialog.
        foreach (var name in new[] { "TapAnywhere", "Plain", "Under", "List/Viewport/Content/Entry1", "List/Viewport/Content/Entry6",
            "Dialog/No", "Dialog/Yes" })
            game.Get("Canvas/" + name).GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(name[(name.LastIndexOf('/') + 1)..]));
        game.Step();
    }

    private KeyCommands Keys => game.Runtime.Keys;

    private string? Focused => Keys.Focused?.GameObject.Name;

    private void Press(Key key)
    {
        game.Runtime.Injector.PressKey(key);
        game.Step();
    }

    /// <summary>
    /// Collects stops from the present focus onward, until one repeats or nothing is focused. The
    /// press that finds the repeat has already moved the focus, so after a full round it rests on
    /// the first stop listed.
    /// </summary>
    private List<string> TabCycle()
    {
        var stops = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            Press(Key.Tab);
            if (Focused is not { } name || stops.Contains(name)) break;
            stops.Add(name);
        }
        return stops;
    }

    [Fact]
    public void Tab_skips_what_is_invisible_or_covered_and_reaches_every_list_entry_by_scrolling_to_it()
    {
        // TapAnywhere is missing because it is fully transparent, and Under because the bar covers
        // it. Entries 3 to 6 are out of sight at first and still count, since focusing one scrolls
        // it into view.
        Assert.Equal(["Plain", "Entry1", "Entry2", "Entry3", "Entry4", "Entry5", "Entry6", "Field", "Volume"], TabCycle());

        // On from the first stop to the last entry: the list has scrolled so that a tap at its centre reaches it.
        for (var i = 0; i < 6; i++) Press(Key.Tab);
        Assert.Equal("Entry6", Focused);
        var entry = game.Get("Canvas/List/Viewport/Content/Entry6");
        // The raycast must hit the entry itself; an entry still clipped by the viewport would not
        // be found at its centre.
        Assert.Same(entry, game.Runtime.Events.Raycast(entry.CanvasCenter));
        Press(Key.Enter);
        Assert.Equal(["Entry6"], clicks);
    }

    [Fact]
    public void A_dialog_in_front_owns_the_keys_and_a_focus_behind_it_goes_until_it_closes()
    {
        Press(Key.Tab);
        Assert.Equal("Plain", Focused);
        game.Get("Canvas/Dialog").SetActive(true);
        game.Step();
        // Plain is behind the dialog now, so it loses the focus and nothing in the dialog takes it
        // unasked.
        Assert.Null(Focused);
        Assert.Equal("Canvas/Dialog", Keys.Front?.Path);

        // With nothing focused, Enter presses the dialog's submit button and Esc its back button.
        Press(Key.Enter);
        Assert.Equal(["Yes"], clicks);
        Press(Key.Escape);
        Assert.Equal(["Yes", "No"], clicks);
        Assert.Equal(["No", "Yes"], TabCycle());

        game.Get("Canvas/Dialog").SetActive(false);
        game.Step(2);
        // The focus from before the dialog comes back by itself, so the round below starts after
        // Plain and lists it last.
        Assert.Equal("Plain", Focused);
        Assert.Equal(["Entry1", "Entry2", "Entry3", "Entry4", "Entry5", "Entry6", "Field", "Volume", "Plain"], TabCycle());
    }

    [Fact]
    public void Enter_in_a_field_ends_the_editing_and_a_second_enter_submits()
    {
        var field = game.Get("Canvas/Field").GetComponent<InputField>()!;
        game.Tap("Canvas/Field");
        game.Type("あめろ");
        // The first Enter only closes the editing, so no click may come of it. The second goes to
        // the field's submit button, which the scene sets to Plain.
        Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Empty(clicks);
        Press(Key.Enter);
        Assert.Equal(["Plain"], clicks);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_moves_on()
    {
        var volume = game.Get("Canvas/Volume").GetComponent<Slider>()!;
        // Shift+Tab with nothing focused starts from the end of the round, which is the slider.
        game.Runtime.Injector.PressKey(Key.Tab, shift: true);
        game.Step();
        Assert.Equal("Volume", Focused);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        // Two steps right and one left leave one step, 0.1, compared to three decimals because the
        // value is a float.
        Assert.Equal(0.1f, volume.Value, 3);
        Press(Key.Up);
        Assert.Equal("Field", Focused);
    }

    /// <summary>
    /// Each frame is three sampled flags, a space, and r when the window system reported a release.
    /// A report that comes one frame after the sampled release still belongs to that click; in the
    /// fourth row it comes four frames after, so it is taken as a click of its own, missed at frame
    /// 5.
    /// </summary>
    [Theory]
    // frames of (down, pressed, released, window-system releases) -> frames in which a missed click is reported
    [InlineData("--- r", "0")]              // pressed and released between two samples
    [InlineData("d-- r|--R -", "")]           // a click the sampling saw, its release reported with it
    [InlineData("dp- -|--R -|--- r", "")]     // ... or a frame late
    [InlineData("dp- -|--R -|--- -|--- -|--- -|--- r", "5")] // a quick click soon after
    [InlineData("--- -|--- -", "")]
    public void A_release_the_sampling_never_saw_is_a_missed_click(string frames, string missedAt)
    {
        var detector = new MissedTapDetector();
        var missed = new List<int>();
        var steps = frames.Split('|');
        for (var i = 0; i < steps.Length; i++)
        {
            // Capital R is the release the sampling saw, small r the one the window system
            // reported.
            var (state, reported) = (steps[i][..3], steps[i][4] == 'r' ? new[] { new Vector2(10, 20) } : []);
            if (detector.Frame(state[0] == 'd', state[1] == 'p', state[2] == 'R', reported) is { } at)
            {
                Assert.Equal(new Vector2(10, 20), at);
                missed.Add(i);
            }
        }
        Assert.Equal(missedAt, string.Join(",", missed));
    }

    public void Dispose()
    {
        // The game goes first, because it was started from the folder that is then removed.
        game.Dispose();
        res.Dispose();
    }
}
