/*
 * Runs a frame counter and a voice-driven stage side by side. The constructor lays the animation
 * layer over the hands, onFirstFrame sets the pictures beneath it, and onUpdate then speaks,
 * uncovers and finishes. Speak can move the frame at which the layer goes, so the length of the
 * cut follows the call that was picked. The result is read from the GameInfo shared by the match's
 * cuts, and the same object is handed to the cut that follows.
 */
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Her call and the two hands: she calls with its animation and names the hand she threw; when the
/// call's animation ends, the layer goes and uncovers her hand and the player's for 180 frames.
/// After a draw a new hand choice follows, after anything else her comment.
/// </summary>
public class Cut_MMContents_MinigameHandResultAnimation : MinigameCut
{
    public const string PanelName = "MiniGameHandResult";
    public const int MAX_FRAME = 180;
    public const int ANIM_END_FRAME = 60;

    /// <summary>Frames of each call's animation.</summary>
    public static readonly IReadOnlyDictionary<string, int> CallFrames = new Dictionary<string, int>
    {
        ["jk_s073"] = 184,
        ["jk_s074"] = 62,
        ["jk_s075"] = 81,
        ["jk_s076"] = 52,
        ["jk_s077"] = 51,
        ["jk_s078"] = 69,
    };

    /// <summary>The three pictures of each of her hands, one drawn at random.</summary>
    private static readonly IReadOnlyDictionary<GameInfo.HANDTYPE, string[]> HandPictures = new Dictionary<GameInfo.HANDTYPE, string[]>
    {
        [GameInfo.HANDTYPE.Gu] = ["12_Match_Rock1", "13_Match_Rock2", "14_Match_Rock3"],
        [GameInfo.HANDTYPE.Choki] = ["15_Match_Scissors_1", "16_Match_Scissors2", "17_Match_Scissors3"],
        [GameInfo.HANDTYPE.Pa] = ["18_Match_paper1", "19_Match_paper2", "20_Match_paper3"],
    };

    private static readonly IReadOnlyDictionary<GameInfo.HANDTYPE, string> PlayerIcons = new Dictionary<GameInfo.HANDTYPE, string>
    {
        [GameInfo.HANDTYPE.Gu] = "s8_rock_button",
        [GameInfo.HANDTYPE.Choki] = "s8_scissors_button",
        [GameInfo.HANDTYPE.Pa] = "s8_paper_button",
    };

    /// <summary>
    /// Frame at which the layer goes, and the start of the last MAX_FRAME frames. It stays at 60
    /// until Speak finds the call in CallFrames: jk_s073 makes it 184, so the layer goes on frame
    /// 184 and the cut finishes on frame 184 + 180 = 364.
    /// </summary>
    public int anim_end_frame = ANIM_END_FRAME;
    public int frame;
    /// <summary>
    /// What Speak does next: 0 is her call, 1 the name of her hand, 2 nothing more.
    /// </summary>
    public int stage;
    public readonly Text txtTalk;
    private readonly Image imgHand;
    private readonly Image imgPlayer;
    private readonly SceneObject animLayer;
    private readonly Animator animator;
    private readonly SceneObject balloon;

    public Cut_MMContents_MinigameHandResultAnimation(MenuSceneScript set_parent, GameInfo set_info) : base(set_parent, set_info, PanelName)
    {
        setEnable(true);
        Part<Image>("AnimPlayer/BG").Sprite = Picture(MinigameTalkbox.PictureFolder + "JNK_BGg");
        Part<Image>("AnimPlayer/AnimatorComponent").Sprite = Picture(MinigameTalkbox.PictureFolder + "JNK_01g");
        animator = Part<Animator>("AnimPlayer/AnimatorComponent");
        animLayer = PartObject("AnimPlayer");
        animLayer.SetActive(true);
        imgHand = Part<Image>("BG");
        imgHand.Sprite = null;
        imgPlayer = Part<Image>("PlayerHand");
        txtTalk = Part<Text>("TalkBalloon/TalkText");
        balloon = PartObject("TalkBalloon");
        balloon.SetActive(false);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        // A hand without an entry leaves the BG image empty, as the constructor cleared its
        // sprite. Next(3) gives 0, 1 or 2, so the draw covers the three pictures.
        if (HandPictures.TryGetValue(info.enemy, out var pictures))
            imgHand.Sprite = Picture("Title/UI_sprite/" + pictures[GameRuntime.Running.Services.Random.Next(pictures.Length)]);
        animLayer.SetActive(true);
        animator.Speed = 1;
        balloon.SetActive(true);
        stage = 0;
        if (PlayerIcons.TryGetValue(info.player, out var icon)) imgPlayer.Sprite = Picture("Title/UI_sprite/" + icon);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        frame++;
        // Speaking comes before the frame tests, so a call begun on this frame already moves
        // anim_end_frame for them. While a voice runs the stage waits, but the frames go on
        // counting.
        if (!VoicePlaying) Speak();
        if (frame >= anim_end_frame + MAX_FRAME) Finish();
        else if (frame >= anim_end_frame && animLayer.ActiveSelf)
        {
            // The ActiveSelf test lets this run once: later frames find the layer inactive and
            // just wait for the finish.
            animLayer.SetActive(false);
            animator.Speed = 0;
            balloon.SetActive(false);
        }
    }

    /// <summary>
    /// Writes the answer into the GameInfo that the new hand choice already holds, so that cut
    /// needs no message of its own.
    /// </summary>
    public void onSuccessAPINextGame(ResponseData res) => MatchAnswer.TakeBout(info, res.rps!);

    private void Speak()
    {
        if (stage == 0)
        {
            // The returned key names both the spoken line and its animation. A key missing from
            // CallFrames starts no animation and leaves anim_end_frame as it was.
            var key = MinigameTalkbox.PlayHandResult(0, info, txtTalk);
            stage = 1;
            if (CallFrames.TryGetValue(key, out var frames))
            {
                anim_end_frame = frames;
                animator.Play(key);
            }
        }
        else if (stage == 1)
        {
            MinigameTalkbox.PlayHandResult(1, info, txtTalk);
            stage = 2;
        }
    }

    private void Finish()
    {
        if (info.nowResult != GameInfo.RESULTTYPE.Draw)
        {
            Next(new Cut_MMContents_MinigameHandResultOutoro(parent, info));
            return;
        }
        // The replay's hand choice is made first, so its ten seconds already run while the replay is opened.
        Next(new Cut_MMContents_MinigameSelectHand(parent, info));
        Post("/rps/continue/", bout: true, hand: null, MatchAnswer.CheckBout, onSuccessAPINextGame);
    }
}
