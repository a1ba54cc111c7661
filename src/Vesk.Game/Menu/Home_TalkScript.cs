/*
 * Runs one spoken line at a time as a small state machine counted in updates. startTalk loads the
 * line and sets IGNISHON; Update moves on to PLAYING, counts now_frame up to max_frame, then calls
 * reset and reports FINISH for one update before STOP. Other code can follow the talk through
 * getState. The balloon is hidden by scaling it to zero, not by switching it off.
 */
using System.Numerics;
using Strata;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The heroine's talk on the home picture: the balloon pops up with the line, her voice plays and
/// her mouth moves for the line's length; then the balloon closes and the mouth stands still.
/// </summary>
public sealed class Home_TalkScript : Component
{
    public enum TALKSTATE
    {
        PLAYING = 0,
        STOP = 1,
        FINISH = 2,
        IGNISHON = 3,
    }

    public const int BalloonWait = 5;
    public const int BalloonPop = 10;

    public TALKSTATE nowState = TALKSTATE.STOP;
    public TALKSTATE oldState = TALKSTATE.STOP;
    public Image? imgTalkBalloon;
    public Text? txtTalkStr;
    public Animator? anmMouth;
    public MoveGameObject? mvCtrl;
    public TalkData datTalk = new();
    public string strBalloon = "";
    /// <summary>
    /// Length of the line in updates, replaced by the line's ended_frame. With 300, updates 1 to
    /// 300 count, update 301 gives FINISH and update 302 gives STOP.
    /// </summary>
    public int max_frame = 300;
    public int now_frame;

    protected override void Start()
    {
        imgTalkBalloon = Get<Image>("TalkBalloon");
        txtTalkStr = Get<Text>("TalkBalloon/Text");
        anmMouth = GameObject.GetComponent<Animator>();
        mvCtrl = Get<MoveGameObject>("TalkBalloon");
        if (anmMouth is null) Log.Error("[Home_TalkScript]: no mouth animator on " + GameObject.Path);
        reset();
    }

    protected override void Update()
    {
        if (nowState != TALKSTATE.STOP)
        {
            if (oldState == TALKSTATE.FINISH)
            {
                nowState = TALKSTATE.STOP;
                return;
            }
            // oldState is copied at the end of an update, so IGNISHON lasts through the first
            // update after startTalk and turns into PLAYING in the second.
            if (oldState == TALKSTATE.IGNISHON && nowState == TALKSTATE.IGNISHON) nowState = TALKSTATE.PLAYING;
            if (now_frame < max_frame) now_frame++;
            else
            {
                reset();
                // Must follow reset, which sets both states to STOP.
                nowState = TALKSTATE.FINISH;
            }
        }
        if (txtTalkStr is not null) txtTalkStr.Value = strBalloon;
        oldState = nowState;
    }

    public void startTalk(int id)
    {
        // Shows the balloon at full size even where it has no mover; with one, the scale is set to
        // zero below and grows back to one.
        SetBalloonScale(Vector3.One);
        nowState = TALKSTATE.IGNISHON;
        if (anmMouth is not null) anmMouth.Speed = 1;
        // An id outside the list loads no line and starts no voice; the text and length stay as
        // they were.
        if (id >= 0 && id < datTalk.info.Count)
        {
            var line = datTalk.info[id];
            max_frame = line.ended_frame;
            strBalloon = line.text;
            var clip = AssetDataManager.Instance?.LoadAsset<AudioClip>(line.voice_path);
            if (clip is null) Log.Error("[Home_TalkScript]: the voice " + line.voice_path + " is in no loaded pack");
            else AudioManager.getInstance().playVoice(clip);
        }
        mvCtrl?.setScale(Vector3.Zero);
        mvCtrl?.Move(ChangeType.Scale, Vector3.One, BalloonPop, BalloonWait, null, null);
    }

    public TALKSTATE getState() => nowState;

    /// <summary>
    /// Start uses this for the idle look and Update for the end of a line. The mouth's current
    /// state is replayed from its beginning before the speed drops to zero, so it does not freeze
    /// half open.
    /// </summary>
    public void reset()
    {
        now_frame = 0;
        nowState = oldState = TALKSTATE.STOP;
        SetBalloonScale(Vector3.Zero);
        if (anmMouth is null) return;
        if (anmMouth.CurrentState() is { } state) anmMouth.Play(state, 0, 0f);
        anmMouth.Speed = 0;
    }

    private void SetBalloonScale(Vector3 scale)
    {
        if (imgTalkBalloon is not null) imgTalkBalloon.GameObject.LocalScale = scale;
    }

    private T? Get<T>(string path) where T : class
    {
        var c = GameObject.Find(path)?.GetComponent<T>();
        if (c is null) Log.Error($"[Home_TalkScript]: no {typeof(T).Name} at {GameObject.Path}/{path}");
        return c;
    }
}
