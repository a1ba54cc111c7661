/*
 * Steps through a table that gives each stage an action and a successor, one step on each frame
 * without a voice. The last step opens the hand choice with the same GameInfo. The panel is
 * enabled in postChange and disabled in preChange, so it shows while this cut is the current one.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>Her greeting before a bout: greeting, lead-in and announcement, each line once the voice before it has ended.</summary>
public class Cut_MMContents_MinigameIntoro : MinigameCut
{
    public const string PanelName = "MiniGameStartIntoro";

    /// <summary>The stages by their numbers; each runs its line and moves on to the next.</summary>
    public enum Stage
    {
        Greeting = 0,
        LeadIn = 1,
        Announcement = 2,
        HandChoice = 3,
    }

    public int stage;
    public readonly Text txtTalk;
    private readonly SceneObject balloon;
    private readonly Dictionary<Stage, (Action Run, Stage Next)> steps;

    public Cut_MMContents_MinigameIntoro(MenuSceneScript set_parent, GameInfo set_info) : base(set_parent, set_info, PanelName)
    {
        Part<Image>("BG").Sprite = Picture(MinigameTalkbox.PictureFolder + "JNK_BGg");
        Part<Image>("Amelosan").Sprite = Picture(MinigameTalkbox.PictureFolder + "JNK_01g");
        txtTalk = Part<Text>("TalkBalloon/TalkText");
        balloon = PartObject("TalkBalloon");
        balloon.SetActive(false);
        // The lambdas read info.declaration_id when a line is spoken, not when the table is built,
        // so they see what info holds after onFirstFrame has reset the game.
        steps = new()
        {
            [Stage.Greeting] = (() => MinigameTalkbox.PlayIntoro(0, info.declaration_id, txtTalk), Stage.LeadIn),
            [Stage.LeadIn] = (() => MinigameTalkbox.PlayIntoro(1, info.declaration_id, txtTalk), Stage.Announcement),
            [Stage.Announcement] = (() => MinigameTalkbox.PlayIntoro(2, info.declaration_id, txtTalk), Stage.HandChoice),
            [Stage.HandChoice] = (() => Next(new Cut_MMContents_MinigameSelectHand(parent, info)), Stage.HandChoice),
        };
    }

    public override void postChange()
    {
        setEnable(true);
        base.postChange();
        panel!.LocalPosition = Vector3.Zero;
        panel.SetActive(true);
    }

    public override void preChange()
    {
        setEnable(false);
        base.preChange();
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        info.resetGame();
        balloon.SetActive(true);
        stage = (int)Stage.Greeting;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // Greeting runs on the first silent frame and sets stage to LeadIn, which then waits here
        // until the greeting's voice has ended. A line without a voice would be followed on the
        // very next frame.
        if (VoicePlaying) return;
        var (run, next) = steps[(Stage)stage];
        run();
        stage = (int)next;
    }
}
