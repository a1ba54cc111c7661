/*
 * Exercises MenuSceneScript.Cut_Dialog through a running DialogTestGame: its labels, the effect of
 * a press, its place among other cuts, and the cases where no usable window can be made. Tests
 * queue a dialog, usually over a ScreenCut, and step a frame before looking at the window. They
 * then tap through the game or call Button.Click directly, which adds no frame. Where order
 * matters, the screen and the dialog's callbacks write to one journal, which is cleared after
 * setup so that only the step under test remains.
 */
using Vesk.Platform.UI;
using VeskProjectCode;
using static Vesk.Game.Tests.Dialogs.DialogTestGame;

namespace Vesk.Game.Tests.Dialogs;

public class DialogTests
{
    private const string ButtonPush = "Title/SoundEffects/ButtonPush";

    [Fact]
    public void A_question_shows_no_before_yes_and_yes_runs_its_action_then_ends_with_the_button_sound()
    {
        using var t = new DialogTestGame();
        var journal = new List<string>();
        var screen = new ScreenCut(journal);
        t.Manager.addCut(screen);
        t.Game.Step();
        // Assigned in two steps because the yes action reads the variable; by the time of a press
        // it refers to the finished dialog.
        MenuSceneScript.Cut_Dialog? dialog = null;
        dialog = new MenuSceneScript.Cut_Dialog("確認", "ガチャを引きますか？",
            () => journal.Add("yes, dialog ended: " + dialog!.flagEnd), () => journal.Add("no"));
        t.Manager.InterruptCut(dialog);
        t.Game.Step();

        Assert.Equal(["いいえ", "はい"], t.ButtonLabels);
        Assert.Equal("ガチャを引きますか？", t.Game.Get(Window + "/TextGroup/MainText").GetComponent<Text>()!.Value);
        journal.Clear();
        // Children[1] is the yes button, since the no button comes first.
        t.Game.TapAt(t.Game.Get(Buttons).Children[1].CanvasCenter);

        // The action runs while flagEnd is still false, and the screen is told only afterwards, so
        // an action can still rely on its dialog being open.
        Assert.Equal(["yes, dialog ended: False", "screen.postChange"], journal);
        Assert.Same(screen, t.Manager.getCurrentCut());
        Assert.Equal([ButtonPush], t.Played);
        Assert.Null(t.Game.Find("Canvas/DialogTemplatePanel"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("お知らせ", true)]
    public void The_title_line_shows_only_when_there_is_a_title(string title, bool shown)
    {
        using var t = new DialogTestGame();
        t.Manager.InterruptCut(new MenuSceneScript.Cut_Dialog(title, "メンテナンス中です。"));
        t.Game.Step();

        var titleText = t.Game.Get(Window + "/TextGroup/TitleText");
        Assert.Equal(shown, titleText.ActiveSelf);
        // The text is set in both cases, so a hidden title line holds an empty string and not the
        // template's own text.
        Assert.Equal(title, titleText.GetComponent<Text>()!.Value);
        Assert.Equal(["閉じる"], t.ButtonLabels);
    }

    [Fact]
    public void Two_presses_in_one_frame_end_the_dialog_once_and_run_only_the_first_action()
    {
        using var t = new DialogTestGame();
        var actions = new List<string>();
        var dialog = new MenuSceneScript.Cut_Dialog("", "通信に失敗しました。", () => actions.Add("yes"), () => actions.Add("no"));
        t.Manager.InterruptCut(dialog);
        t.Game.Step();
        // Collected before the first press, so the later clicks reach the same buttons even though
        // the dialog is already ending.
        var buttons = t.Game.Get(Buttons).Children.Select(c => c.GetComponent<Button>()!).ToArray();

        buttons[1].Click();
        buttons[0].Click();
        buttons[1].Click();
        t.Game.Step();

        // The first press wins: the no press and the second yes press add neither an action nor
        // another sound.
        Assert.Equal(["yes"], actions);
        Assert.Equal([ButtonPush], t.Played);
        Assert.Null(t.Manager.getCurrentCut());
    }

    [Fact]
    public void The_screen_under_an_interrupting_dialog_is_not_updated_or_told_until_the_dialog_goes()
    {
        using var t = new DialogTestGame();
        var journal = new List<string>();
        var screen = new ScreenCut(journal);
        t.Manager.addCut(screen);
        t.Game.Step();
        journal.Clear();
        var dialog = new MenuSceneScript.Cut_Dialog("", "閉じてください");
        t.Manager.InterruptCut(dialog);
        // Read after InterruptCut, so the comparison covers just the frames in which the dialog is
        // current.
        var updates = screen.Updates;

        t.Game.Step(5);
        Assert.Empty(journal);
        Assert.Equal(updates, screen.Updates);

        t.Game.Tap(Buttons + "/DialogButton");
        Assert.Equal(["screen.postChange"], journal);
        t.Game.Step();
        // Exactly one more update: the tap that closes the dialog notifies the screen but does not
        // update it in that same frame.
        Assert.Equal(updates + 1, screen.Updates);
    }

    [Fact]
    public void Start_and_end_calls_fire_when_the_dialog_becomes_current_and_before_its_window_goes()
    {
        using var t = new DialogTestGame();
        var journal = new List<string>();
        var screen = new ScreenCut(journal);
        t.Manager.addCut(screen);
        var dialog = new MenuSceneScript.Cut_Dialog("", "次へ");
        // Queued behind the screen, so the dialog is not current yet and callbacks set after this
        // line are still in time.
        t.Manager.addCutBack(dialog, screen);
        dialog.setStartCall(() => journal.Add("start"));
        dialog.setEndedCall(() => journal.Add("ended, window still there: " + (t.Game.Find("Canvas/DialogTemplatePanel") is not null)));
        t.Game.Step(2);
        // "start" is missing here because the dialog is still waiting behind the screen.
        Assert.Equal(["screen.postChange"], journal);
        journal.Clear();

        // Marks the screen as ended; the changeover happens in the next frame, with the screen's
        // preChange before the dialog's start call.
        screen.setCutEnd(true);
        t.Game.Step();
        Assert.Equal(["screen.preChange", "start"], journal);

        t.Game.Tap(Buttons + "/DialogButton");
        // The ended call still finds the window, so a callback can read from it before it is
        // removed.
        Assert.Equal("ended, window still there: True", journal[^1]);
        t.Game.Step();
        Assert.Null(t.Game.Find("Canvas/DialogTemplatePanel"));
    }

    [Fact]
    public void A_dialog_put_in_front_of_a_current_cut_behind_parallel_cuts_gets_no_post_change_but_runs_next_frame()
    {
        using var t = new DialogTestGame();
        var journal = new List<string>();
        // The parallel cut stands ahead of the screen in the queue, so the dialog is inserted
        // behind it and not at the very front.
        t.Manager.addCut(new ScreenCut(journal, parallel: true));
        var screen = new ScreenCut(journal);
        t.Manager.addCut(screen);
        t.Game.Step();
        var started = 0;
        var dialog = new MenuSceneScript.Cut_Dialog("", "確認", [VeskButton.FromTemplate(ButtonTheme.Yes, "OK")]);
        t.Manager.addCutFront(dialog, screen);
        dialog.setStartCall(() => started++);
        var updates = screen.Updates;

        t.Game.Step();
        // The start call depends on the change notification, which this insertion does not give.
        // The dialog is current all the same and the screen gets no update, so code that needs the
        // start call cannot count on it here.
        Assert.Equal(0, started);
        Assert.Same(dialog, t.Manager.getCurrentCut());
        Assert.Equal(updates, screen.Updates);
    }

    [Fact]
    public void Callers_own_buttons_keep_their_order_theme_and_first_action()
    {
        using var t = new DialogTestGame();
        var order = new List<string>();
        var retry = VeskButton.FromTemplate(ButtonTheme.Yes, "再接続", () => order.Add("retry"));
        var back = VeskButton.FromTemplate(ButtonTheme.No, "タイトルに戻る", () => order.Add("title"));
        t.Manager.InterruptCut(new MenuSceneScript.Cut_Dialog("通信エラー", "サーバーに接続できませんでした。", [retry, back]));
        t.Game.Step();

        Assert.Equal(["再接続", "タイトルに戻る"], t.ButtonLabels);
        Assert.Equal("Title/UI_sprite/button_yes", retry.imgComponent!.Sprite!.Name);
        // Shows that the sprite was really loaded from the copied skin and not replaced by a
        // placeholder.
        Assert.False(retry.imgComponent.Sprite.IsPlaceholder);
        retry.btnComponent!.Click();
        Assert.Equal(["retry"], order);
        // No frame has run since the click, so the ended dialog is still current; the manager
        // drops it later.
        Assert.True(t.Manager.getCurrentCut()!.flagEnd);
    }

    [Fact]
    public void Without_a_canvas_the_dialog_is_logged_and_ends_instead_of_holding_the_screen()
    {
        using var t = new DialogTestGame(withCanvas: false);
        var journal = new List<string>();
        var screen = new ScreenCut(journal);
        t.Manager.addCut(screen);
        t.Manager.InterruptCut(new MenuSceneScript.Cut_Dialog("", "だれにも見えない"));
        t.Game.Step();

        // The log line carries the message text, so what the player could not see can still be
        // found.
        Assert.Contains(t.Game.LogLines, l => l.StartsWith("[Cut_Dialog]:Canvas object is not found!") && l.Contains("だれにも見えない"));
        Assert.Same(screen, t.Manager.getCurrentCut());
    }

    [Fact]
    public void A_dialog_whose_buttons_cannot_be_built_is_logged_and_ends()
    {
        using var t = new DialogTestGame();
        var screen = new ScreenCut(new List<string>());
        t.Manager.addCut(screen);
        // A button around null has no object to show. A dialog with nothing to press could not be
        // closed, so it has to end by itself.
        t.Manager.InterruptCut(new MenuSceneScript.Cut_Dialog("ボタンがない", new VeskButton(null)));
        t.Game.Step();

        Assert.Contains(t.Game.LogLines, l => l.StartsWith("[Cut_Dialog]:no button of the dialog could be built") && l.Contains("ボタンがない"));
        Assert.Same(screen, t.Manager.getCurrentCut());
        Assert.Null(t.Game.Find("Canvas/DialogTemplatePanel"));
    }
}
