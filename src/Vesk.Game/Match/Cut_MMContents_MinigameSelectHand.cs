using System.Globalization;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The hand choice: ten seconds, fixed when the cut is made, to pick a hand by tap, by the keys 1, 2, 3
/// (rock, scissors, paper) or by the arrow keys and Enter; then the one play request of the bout.
/// Running out of time sends the time-out.
/// </summary>
public class Cut_MMContents_MinigameSelectHand : MinigameCut
{
    public const string PanelName = "MiniGameSelectHand";
    public const int TIME_LIMIT_SECONDS = 10;

    /// <summary>The buttons from left to right, as the arrow keys walk them.</summary>
    private static readonly (string Path, GameInfo.HANDTYPE Hand, char Key)[] Hands =
    [
        ("GuButton", GameInfo.HANDTYPE.Gu, '1'),
        ("ChokiButton", GameInfo.HANDTYPE.Choki, '2'),
        ("PaButton", GameInfo.HANDTYPE.Pa, '3'),
    ];

    public readonly Button[] buttons;
    public readonly Text txtTime;
    public readonly DateTime deadline;
    public bool stop_update;
    private readonly SceneObject keyCursor;
    private int keyChoice = -1;

    public Cut_MMContents_MinigameSelectHand(MenuSceneScript set_parent, GameInfo set_info) : base(set_parent, set_info, PanelName)
    {
        setEnable(true);
        buttons = Hands.Select(h =>
        {
            var button = Part<Button>(h.Path);
            button.Interactable = true;
            setButton(null, h.Path, () => onConnectHandApi(h.Hand));
            return button;
        }).ToArray();
        txtTime = Part<Text>("TimerImage/TextTime");
        keyCursor = PartObject("KeyCursor");
        keyCursor.SetActive(false);
        deadline = GameRuntime.Running.Services.Clock.Now.AddSeconds(TIME_LIMIT_SECONDS);
        stop_update = false;
    }

    public override void onUpdate()
    {
        if (!stop_update)
        {
            var remaining = deadline - GameRuntime.Running.Services.Clock.Now;
            // Whole seconds truncated toward zero; a wait longer than the limit (a slow server call) shows 0, not a negative count.
            txtTime.Value = Math.Max(0, (int)remaining.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            if (remaining <= TimeSpan.Zero) onConnectHandApi(GameInfo.HANDTYPE.Timeout);
            else AnswerKeys(GameRuntime.Running.Input);
        }
        base.onUpdate();
    }

    public void onConnectHandApi(GameInfo.HANDTYPE type)
    {
        if (stop_update) return;
        stop_update = true;
        foreach (var button in buttons) button.Interactable = false;
        keyCursor.SetActive(false);
        Post("/rps/play/", bout: true, MatchAnswer.ToCode(type), MatchAnswer.CheckPlay, res => onClickButton(res, type));
    }

    public void onClickButton(ResponseData res, GameInfo.HANDTYPE type)
    {
        AudioManager.getInstance().playButtonPushSE();
        var rps = res.rps!;
        info.enemy = MatchAnswer.FromCode(rps.cpu_hand);
        info.player = MatchAnswer.PlayerHand(rps);
        MatchAnswer.TakeBout(info, rps);
        info.setResult();
        if (info.nowResult == GameInfo.RESULTTYPE.Win) MatchAnswer.TakeReward(info, res.reward!);
        Next(new Cut_MMContents_MinigameHandResultAnimation(parent, info));
    }

    private void AnswerKeys(InputState input)
    {
        foreach (var (_, hand, key) in Hands)
            if (input.TypedText.Contains(key))
            {
                onConnectHandApi(hand);
                return;
            }
        if (input.WasPressed(Key.Enter) && keyChoice >= 0)
        {
            onConnectHandApi(Hands[keyChoice].Hand);
            return;
        }
        var step = (input.WasPressed(Key.Right) ? 1 : 0) - (input.WasPressed(Key.Left) ? 1 : 0);
        if (step == 0) return;
        keyChoice = keyChoice < 0 ? 1 : Math.Clamp(keyChoice + step, 0, Hands.Length - 1);
        keyCursor.LocalPosition = keyCursor.LocalPosition with { X = buttons[keyChoice].GameObject.LocalPosition.X };
        keyCursor.SetActive(true);
    }
}
