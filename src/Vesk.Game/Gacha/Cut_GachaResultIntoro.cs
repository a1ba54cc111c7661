/*
 * Connects the motion of the box strip to the scene: input, box pictures, voices and the blackout
 * animation. onCreate looks up the objects and gives the boxes their opening colours, and
 * onFirstFrame fixes the effect and builds the strip. From then on onUpdate advances the strip
 * once per call and turns the step it reports into pictures, a voice or the end of the cut. Button
 * and keys both go through stopRoll. The strip is null until onFirstFrame, so stopRoll and
 * onUpdate check for it.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.UI;
using Step = VeskProjectCode.PresentBoxStrip.Step;

namespace VeskProjectCode;

/// <summary>
/// The roll: seven present boxes race past the cursor until the player taps (or presses Space or
/// Enter); the strip then slows down onto a box whose colour tells the best rarity of the draw,
/// rests, and for a feint rolls once more. Voices mark the tap of a rainbow draw, the re-roll and
/// the final stop. The motion itself is <see cref="PresentBoxStrip"/>.
/// </summary>
public sealed partial class Cut_GachaResultIntoro : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "GachaResultScreen/CutRollProduction";
    public const string BLACKOUT_STATE = "Blackout";
    public static readonly string[] RAINBOW_VOICES = ["gc_s004", "gc_s005", "gc_s006"];
    public static readonly string[] REROLL_VOICES = ["gc_s001", "gc_s002", "gc_s003"];
    public static readonly string[] STOP_VOICES = ["gc_s007", "gc_s008", "gc_s009", "gc_s010"];

    public int cmpNum = PresentBoxStrip.BOX_COUNT;
    public int mvWidth;
    public EFFECT_PATTERN effect;
    public Vector3 nowPos;
    public List<ScrollPresentBox> list = new();
    public List<ItemThumnail> ids;
    public List<int> Rates;
    /// <summary>
    /// This reference and the four below are null until onCreate has run, despite their
    /// non-nullable types.
    /// </summary>
    public SceneObject goRollContents = null!;
    public Image imgTapText = null!;
    public Button btnNext = null!;
    public Button btnSkip = null!;
    public Animator animBlackOut = null!;

    /// <summary>The strip's motion, from the first frame on.</summary>
    public PresentBoxStrip? strip;

    /// <summary>What Esc does: the result page's skip.</summary>
    public Action? skipKey;

    /// <summary>
    /// Keeps the id list by reference and reads it only on the first frame, so the caller must
    /// leave it filled until then.
    /// </summary>
    public Cut_GachaResultIntoro(MenuSceneScript set_parent, List<ItemThumnail> id_list, List<int> rates) : base(set_parent, false)
    {
        setMenuContents(PANEL_NAME, "");
        ids = id_list;
        Rates = rates;
    }

    /// <summary>
    /// Throws on a missing object or component instead of starting a half-wired roll. It appends to
    /// list without clearing it, so it may run only once per instance.
    /// </summary>
    public override void onCreate()
    {
        base.onCreate();
        goRollContents = Required("PresentBoxCursol/ScrollContents");
        imgTapText = Component<Image>("TapImage");
        btnNext = Component<Button>("BackGround/NextButton");
        btnSkip = panel!.Parent?.Find("SkipButton")?.GetComponent<Button>()
            ?? throw new InvalidOperationException(Logged("no SkipButton beside " + PANEL_NAME));
        animBlackOut = Component<Animator>("SlowEffect");

        // Read before the reset on the next line: this is the start position handed to the strip,
        // which would otherwise begin at zero.
        nowPos = goRollContents.LocalPosition;
        goRollContents.LocalPosition = Vector3.Zero;
        var boxPicture = GameRuntime.Running.Resources.LoadSprite(ScrollPresentBox.BoxPictures[0]);
        var layout = goRollContents.GetComponent<LinearLayoutGroup>()
            ?? throw new InvalidOperationException(Logged("the strip has no horizontal layout"));
        // The distance from one box to the next. Both terms lose their fraction before the sum, so
        // 200.5 and 10.5 would give 210, not 211.
        mvWidth = (int)boxPicture.Width + (int)layout.Spacing;
        var random = GameRuntime.Running.Services.Random;
        for (var i = 0; i < cmpNum; i++)
        {
            // With seven boxes the names run from Box0 to Box6; a box's place in list is also its
            // index in strip.colors.
            var image = goRollContents.Find("Box" + i)?.GetComponent<Image>()
                ?? throw new InvalidOperationException(Logged("the strip has no image Box" + i));
            list.Add(new ScrollPresentBox(image, ScrollPresentBox.getRandomColor(random)));
        }
        // Handlers pile up on a button, so one left by an earlier roll would still call that
        // roll's stopRoll.
        btnNext.OnClick.RemoveAllListeners();
        btnNext.OnClick.AddListener(stopRoll);
        imgTapText.GameObject.SetActive(true);
        // Shown as soon as it is queued (not on its first frame), so the result list behind never flashes before the roll.
        panel.SetActive(true);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        // Rewinds the animation and holds it on its first frame; stopRoll sets the speed to 1 to
        // let it run.
        animBlackOut.Play(BLACKOUT_STATE, 0, 0);
        animBlackOut.Speed = 0;
        // The pattern may be drawn at random, so it is drawn once and kept: the strip and the
        // rainbow voice must agree on it. A best rarity of 3, for example, gives Nomal_Gold or
        // Fake_Gold.
        effect = getEffectType();
        strip = new PresentBoxStrip(effect, Rates, mvWidth, nowPos, list.Select(b => b.col).ToArray(), GameRuntime.Running.Services.Random);
    }

    /// <summary>The pattern for the best catalogue rarity among the drawn goods (−1 when there are none).</summary>
    public EFFECT_PATTERN getEffectType() =>
        getEffectType(ids.Count == 0 ? -1 : ids.Max(i => i.data.rarity), GameRuntime.Running.Services.Random);

    public void stopRoll()
    {
        // The strip decides whether a tap counts; when it answers false there is no sound, voice
        // or change on screen.
        if (strip is null || !strip.stopRoll()) return;
        parent.sndMng.playButtonPushSE();
        if (effect is EFFECT_PATTERN.All_Rainbow or EFFECT_PATTERN.Nomal_Rainbow) PlayVoice(RAINBOW_VOICES);
        imgTapText.GameObject.SetActive(false);
        btnSkip.GameObject.SetActive(true);
        animBlackOut.Speed = 1;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        var input = GameRuntime.Running.Input;
        // In the result page the skip removes this very cut from the manager, so the update must
        // end here and not move the strip any further.
        if (input.WasPressed(Key.Escape) && skipKey is not null)
        {
            skipKey();
            return;
        }
        // Handled before strip.Update, so a key press already affects the step taken in this
        // update.
        if (input.WasPressed(Key.Enter) || input.TypedText.Contains(' ')) stopRoll();
        if (strip is null) return;

        switch (strip.Update())
        {
            case Step.Wrapped:
                ShowColours();
                break;
            case Step.Stopped:
                ShowColours();
                // The first stop of a feint is not final and stays silent; its voice follows with
                // Rerolled.
                if (strip.IsFinalRoll) PlayVoice(STOP_VOICES);
                break;
            case Step.Rerolled:
                PlayVoice(REROLL_VOICES);
                break;
            case Step.Finished:
                nextCut();
                return;
        }
        nowPos = strip.nowPos;
        goRollContents.LocalPosition = nowPos;
    }

    public void nextCut() => setCutEnd(true);

    public override void onRemove()
    {
        // Also reached when the skip removes a roll that has not finished, so the panel shown by
        // onCreate is hidden either way.
        panel?.SetActive(false);
        base.onRemove();
    }

    /// <summary>
    /// Loads a sprite only for boxes whose colour differs from the strip's. Call it only once the
    /// strip exists.
    /// </summary>
    private void ShowColours()
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].col != strip!.colors[i]) list[i].setColor(strip.colors[i]);
    }

    /// <summary>
    /// Picks one name with equal chance, so names must not be empty. A missing clip is only logged
    /// and the roll goes on without it.
    /// </summary>
    private void PlayVoice(string[] names)
    {
        var name = names[GameRuntime.Running.Services.Random.Next(names.Length)];
        if (Cut_MMContents_Gacha.Packs.LoadAsset<Vesk.Platform.Audio.AudioClip>(name) is { } clip) parent.sndMng.playVoice(clip);
        else Log.Error("[Cut_GachaResultIntoro]: the voice " + name + " is in no loaded pack");
    }

    private SceneObject Required(string path) =>
        panel?.Find(path) ?? throw new InvalidOperationException(Logged("no " + path + " below " + PANEL_NAME));

    private T Component<T>(string path) where T : class =>
        Required(path).GetComponent<T>() ?? throw new InvalidOperationException(Logged("no " + typeof(T).Name + " at " + PANEL_NAME + "/" + path));

    /// <summary>
    /// Returns the prefixed message so that a throw expression can log and throw in one go.
    /// </summary>
    private static string Logged(string message)
    {
        message = "[Cut_GachaResultIntoro]: " + message;
        Log.Error(message);
        return message;
    }
}
