namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>
    /// The connecting panel: a bar that runs from 0 to 30 over 30 frames and then ends in the
    /// success action or the error action. Its outcome is that of the work it stands for, which the
    /// caller hands over with <see cref="setOutcome"/>; the panel waits at a full bar while that is
    /// still pending. With no work behind it, it succeeds.
    /// </summary>
    public class Cut_ServerCheck : IPanelControll
    {
        public const string PANEL_NAME = "ConnectingPanel";
        public const int VIEW_FRAME = 30;

        public PointProgressBar? bar;
        public Action? successAction;
        public Action? errorAction;
        public bool isSuccess;

        /// <summary>The outcome of the work: true done, false failed, null still running.</summary>
        private Func<bool?> outcome = static () => true;

        public Cut_ServerCheck(MenuSceneScript set_script, Action? success_act, Action? error_act = null) : base(set_script, false)
        {
            setPanel(PANEL_NAME);
            maxFrame = VIEW_FRAME;
            successAction = success_act;
            errorAction = error_act;
            bar = FindBelow<PointProgressBar>("DLProgress");
            bar?.setNumber(0, VIEW_FRAME);
            bar?.setLeftText("接続中...");
        }

        /// <summary>Makes the panel's outcome that of <paramref name="poll"/>, read each frame once the bar is full.</summary>
        public Cut_ServerCheck setOutcome(Func<bool?> poll)
        {
            outcome = poll;
            return this;
        }

        public override void onFirstFrame()
        {
            base.onFirstFrame();
            isSuccess = true;
            panel?.SetActive(true);
        }

        public override void onUpdate()
        {
            bar?.setNowNumber(Math.Min(nowFrame, VIEW_FRAME));
            if (nowFrame < VIEW_FRAME)
            {
                base.onUpdate();
                return;
            }
            if (outcome() is not { } done) return;
            isSuccess = done;
            base.onUpdate();
        }

        public override void onRemove()
        {
            if (isSuccess) successAction?.Invoke();
            else if (errorAction is not null) errorAction();
            else DefErrorAction();
            base.onRemove();
        }

        public void DefErrorAction() => parent.cutMng.addCutBack(new Cut_Dialog("", "通信に失敗しました。\n"), this);
    }
}
