/*
 * Tests the timeout, fade, screen, click-out and dialog cuts by stepping them and checking their
 * state after each update. The timeout tests call the cut directly, while the fade and screen
 * tests drive their own CutManager, so one doUpdate call is one frame. The button and dialog tests
 * use the manager of the running test game and step or tap that game instead. Fades draw on the
 * static ScreenEffectTemplate.effectPanel, which belongs to the canvas of the loaded scene, so
 * these tests need a live CutTestGame and dispose it afterwards.
 */
using System.Numerics;
using Strata.Cut;
using Strata.Cut_Dialog;
using Strata.Cut_ScreenEffect;
using Strata.Cut_SimpleTemplate;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Cut;

public class TimeoutCutTests
{
    /// <summary>
    /// A limit of 0 still takes one update, because the cut is not finished before its first
    /// onUpdate.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void A_time_out_finishes_after_its_limit_of_updates(int limit, int expectedUpdates)
    {
        var cut = new SimpleTimeoutCut(limit);
        var counts = new List<int>();
        var updates = 0;
        // The cap of 100 turns a cut that never finishes into a failed assertion instead of a
        // hanging test run.
        while (!cut.isFinish() && updates < 100)
        {
            cut.onUpdate();
            counts.Add(cut.nowFrame);
            updates++;
        }
        Assert.Equal(expectedUpdates, updates);
        // nowFrame is read after each update, so a limit of 3 gives 1, 2, 3. The limit of 0 is
        // left out because its range would be empty although one count was recorded.
        if (limit > 0) Assert.Equal(Enumerable.Range(1, limit), counts);
    }

    [Fact]
    public void Without_a_limit_it_runs_until_ended_and_a_new_limit_restarts_it()
    {
        var cut = new SimpleTimeoutCut();
        for (var i = 0; i < 500; i++) cut.onUpdate();
        Assert.False(cut.isFinish());

        // The cut has already run 500 updates, so it can need two more only if setting a limit
        // also restarts the count.
        cut.setMaxFrame(2);
        cut.onUpdate();
        Assert.False(cut.isFinish());
        cut.onUpdate();
        Assert.True(cut.isFinish());
    }
}

public class FadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for every case, so each case has its own game and canvas.
    /// </summary>
    private readonly CutTestGame test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Read again on each use, because a fade in a new scene replaces the panel. The value is
    /// non-null only once a fade has been created while a canvas exists.
    /// </summary>
    private static Image Overlay => ScreenEffectTemplate.effectPanel!;

    [Theory]
    [InlineData(FADETYPE.IN, 1f, 0f)]
    [InlineData(FADETYPE.OUT, 0f, 1f)]
    public void A_fade_draws_its_start_then_k_over_n_and_ends_after_n_updates(FADETYPE type, float start, float end)
    {
        const int n = 120;
        var manager = new CutManager();
        manager.addCut(new Cut_Fade(type, n));
        // Checked before any doUpdate: adding the cut must already draw the start colour, or the
        // first frame would show the scene without the fade.
        Assert.True(Overlay.GameObject.ActiveSelf);
        Assert.Equal(Color.Black.WithAlpha(start), Overlay.Color);

        var alphas = new List<float>();
        var updates = 0;
        while (manager.getCurrentCut() is not null && updates < 1000)
        {
            manager.doUpdate();
            updates++;
            alphas.Add(Overlay.Alpha);
        }

        Assert.Equal(n, updates);
        // alphas[k - 1] is the alpha after update k: with n = 120, update 30 gives 0.75 for IN and
        // 0.25 for OUT. The last update is left to the exact comparison below.
        for (var k = 1; k < n; k++) Assert.Equal(type == FADETYPE.IN ? 1f - k / (float)n : k / (float)n, alphas[k - 1], 6);
        Assert.Equal(end, alphas[^1]);
        // The overlay is hidden after OUT as well, although its alpha is then 1, so a finished
        // fade-out does not keep the screen black.
        Assert.False(Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fades_of_one_scene_share_one_overlay_on_top_of_the_canvas_and_a_new_scene_gets_a_fresh_one()
    {
        // Gives the canvas another child before the overlay exists, so that being the last child
        // is a real condition on the overlay.
        new SceneObject("LaterChild", test.Canvas);
        new Cut_Fade(FADETYPE.IN, 10);
        var first = Overlay;
        new Cut_Fade(FADETYPE.OUT, 10);

        Assert.Same(first, Overlay);
        Assert.Equal(1, test.Canvas.Children.Count(c => c.Name == ScreenEffectTemplate.OverlayName));
        Assert.Same(first.GameObject, test.Canvas.Children[^1]);
        // Anchors from (0, 0) to (1, 1) stretch the overlay over the whole canvas.
        Assert.Equal((Vector2.Zero, Vector2.One), (first.Rect!.AnchorMin, first.Rect.AnchorMax));
        // Creating a fade only prepares the overlay; it is shown once the fade becomes current in
        // a manager.
        Assert.False(first.GameObject.ActiveSelf);

        // The scene change destroys the overlay while the static field may still refer to it, so
        // the next fade has to build a new one on the new canvas.
        test.LoadScene(CutTestGame.SecondScene);
        new Cut_Fade(FADETYPE.IN, 10);

        Assert.True(first.GameObject.IsDestroyed);
        Assert.NotSame(first, Overlay);
        Assert.Same(test.Canvas, Overlay.GameObject.Parent);
    }

    [Fact]
    public void Without_a_canvas_a_fade_logs_it_and_still_runs_its_frames()
    {
        test.LoadScene(CutTestGame.BareScene);
        var manager = new CutManager();
        manager.addCut(new Cut_Fade(FADETYPE.OUT, 3));

        // Three updates match the three frames of the fade. Even with nothing to draw it has to
        // leave the manager, or later cuts would wait behind it.
        manager.doUpdate();
        manager.doUpdate();
        manager.doUpdate();

        Assert.Contains("[Cut_Fade]:Canvas object is not found!", test.Game.LogLines);
        Assert.Null(manager.getCurrentCut());
    }
}

public class EffectCutTests : IDisposable
{
    private readonly CutTestGame test = new();

    public void Dispose() => test.Dispose();

    /// <summary>Ends itself after a number of updates and counts how often it became current.</summary>
    private sealed class Screen(int updatesToEnd) : SimpleEffectCut
    {
        public int PostChanges { get; private set; }
        public int Updates { get; private set; }

        public override void postChange() => PostChanges++;

        public override void onUpdate()
        {
            // Counts before comparing, so updatesToEnd: 1 ends in the first update. The flag only
            // marks the end; the manager does the removal.
            if (++Updates >= updatesToEnd) flagEnd = true;
        }
    }

    /// <summary>
    /// Condenses a frame to text such as "fade IN shown 0.5". It needs an overlay, so a fade must
    /// have been created before the first call.
    /// </summary>
    private static string Describe(CutManager manager)
    {
        var panel = ScreenEffectTemplate.effectPanel!;
        var current = manager.getCurrentCut() switch
        {
            Cut_Fade f => "fade " + f.type,
            null => "none",
            var c => c.GetType().Name,
        };
        return $"{current} {(panel.GameObject.ActiveSelf ? "shown" : "hidden")} {panel.Alpha:0.##}";
    }

    [Fact]
    public void A_screen_runs_between_its_fade_in_and_fade_out()
    {
        var manager = new CutManager();
        var screen = new Screen(updatesToEnd: 2);
        var fadeIn = new Cut_Fade(FADETYPE.IN, 2);
        screen.setInOutEffect(manager, fadeIn, new Cut_Fade(FADETYPE.OUT, 2));

        // addCut returns the cut that is now current, which is the fade-in and not the screen
        // passed to it.
        Assert.Same(fadeIn, manager.addCut(screen));

        // Holds the state before any update as well, so six updates give seven entries.
        var frames = new List<string> { Describe(manager) };
        for (var i = 0; i < 6; i++)
        {
            manager.doUpdate();
            frames.Add(Describe(manager));
        }

        // Update 2 ends the fade-in and makes the screen current without updating it. The screen
        // gets its own two updates in updates 3 and 4, and the second one already brings up the
        // fade-out at alpha 0, so no frame is lost between cuts.
        Assert.Equal(
        [
            "fade IN shown 1",
            "fade IN shown 0.5",
            "Screen hidden 0",
            "Screen hidden 0",
            "fade OUT shown 0",
            "fade OUT shown 0.5",
            "none hidden 1",
        ], frames);
        Assert.Equal(1, screen.PostChanges);
        Assert.Equal(2, screen.Updates);
    }

    [Fact]
    public void A_screen_without_an_end_effect_leaves_on_the_frame_it_ends()
    {
        var manager = new CutManager();
        var screen = new Screen(updatesToEnd: 1);
        // With null for both effects the screen becomes current at once and nothing follows it.
        screen.setInOutEffect(manager, null, null);
        Assert.Same(screen, manager.addCut(screen));

        manager.doUpdate();

        Assert.Null(manager.getCurrentCut());
    }
}

public class ButtonAndDialogTests : IDisposable
{
    private readonly CutTestGame test = new();

    public void Dispose() => test.Dispose();

    private sealed class CountingClickOut(Button? button) : SimpleButtonClickOut(button)
    {
        public int Clicks { get; private set; }

        public override void doClick() => Clicks++;
    }

    [Fact]
    public void A_click_on_its_button_ends_the_cut()
    {
        var cut = new CountingClickOut(test.Game.Get("Canvas/Button").GetComponent<Button>());
        test.Manager.addCut(cut);
        // Idle frames alone must not end the cut; only the click below does.
        test.Game.Step(3);
        Assert.Same(cut, test.Manager.getCurrentCut());

        test.Game.Tap("Canvas/Button");

        Assert.Equal(1, cut.Clicks);
        Assert.Null(test.Manager.getCurrentCut());
    }

    [Fact]
    public void Without_a_button_the_cut_waits_to_be_ended_otherwise()
    {
        var cut = new CountingClickOut(null);
        test.Manager.addCut(cut);
        // Taps the same scene button as the test above, but this cut was given none and so does
        // not react.
        test.Game.Tap("Canvas/Button");
        Assert.Null(cut.targetBtn);
        Assert.Same(cut, test.Manager.getCurrentCut());
    }

    [Fact]
    public void A_dialog_opens_its_panel_at_once_and_the_next_tap_closes_it()
    {
        // Declared outside the listener so that the instance created by the tap can be compared
        // with the current cut.
        Dialog? dialog = null;
        test.Game.Get("Canvas/Button").GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            dialog = new Dialog(300, 200);
            test.Manager.InterruptCut(dialog);
        });

        // The tap that opens the dialog does not also close it.
        test.Game.Tap("Canvas/Button");
        var panel = test.Canvas.Find(Dialog.PanelName)!;
        Assert.Equal(new Vector2(300, 200), panel.Rect!.Size);
        Assert.Same(dialog, test.Manager.getCurrentCut());

        // Five frames without input show that the dialog waits for a tap and has no time limit.
        test.Game.Step(5);
        Assert.Same(dialog, test.Manager.getCurrentCut());

        test.Game.TapAt(new Vector2(320, 568));
        Assert.True(panel.IsDestroyed);
        Assert.Null(test.Manager.getCurrentCut());
    }
}
