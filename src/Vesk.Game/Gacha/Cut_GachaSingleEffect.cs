using System.Numerics;
using Strata;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The reveal of one drawn goods: its picture pops up with its name and the mark that says
/// whether it is new or was converted into exchange points (and how many). It ends by itself on
/// its 61st update; all reveals share one panel.
/// </summary>
public sealed class Cut_GachaSingleEffect : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "GachaResultScreen/SingleEffectPanel";
    public const int VIEW_FRAMES = 60;
    public const int POP_FRAMES = 10;

    public Image imgThumbnail;
    public Image imgSupport;
    public SceneObject imgEPConv;
    public SceneObject imgBlackOut;
    public MoveGameObject mvCtrl;
    public SceneObject goConvertGroup;
    public Text txtConvertNum;
    public Text txtItemName;
    public ItemThumnail info;

    /// <summary>What Esc does: the result page's skip.</summary>
    public Action? skipKey;

    public Cut_GachaSingleEffect(MenuSceneScript set_script, ItemThumnail item) : base(set_script, false)
    {
        setMenuContents(PANEL_NAME, "");
        setMaxFrame(VIEW_FRAMES);
        imgThumbnail = Get<Image>("ResultItemThumbnail");
        imgSupport = Get<Image>("ResultItemThumbnail/SupportImage");
        imgEPConv = Required("ResultItemThumbnail/EPConvGroup");
        imgBlackOut = Required("ResultItemThumbnail/BlackOut");
        mvCtrl = Get<MoveGameObject>("ResultItemThumbnail");
        goConvertGroup = imgEPConv;
        txtConvertNum = Get<Text>("ResultItemThumbnail/EPConvGroup/Text");
        txtItemName = Get<Text>("ItemNameText/Text");
        info = item;
    }

    public override void postChange()
    {
        base.postChange();
        txtItemName.Value = info.data.view_name;
        if (Cut_MMContents_Gacha.Packs.LoadAsset<Sprite>(info.data.thumbnail) is { } picture) imgThumbnail.Sprite = picture;
        var converted = !info.first_get;
        imgBlackOut.SetActive(converted);
        imgSupport.Sprite = GameRuntime.Running.Resources.LoadSprite(converted ? ItemThumnail.MarkConvert : ItemThumnail.MarkNew);
        goConvertGroup.SetActive(converted);
        txtConvertNum.Value = converted ? info.data.cnv_ep.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        imgThumbnail.GameObject.LocalScale = Vector3.Zero;
        parent.sndMng.playSE("ItemGet");
        panel!.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The picture pops in from the first update on: a mover on a panel shown only now starts in
    /// the next frame, and a move asked of it before that would be dropped.
    /// </summary>
    public override void onFirstFrame()
    {
        base.onFirstFrame();
        mvCtrl.Move(ChangeType.Scale, Vector3.One, POP_FRAMES, 0, null, null);
    }

    public override void onUpdate()
    {
        if (GameRuntime.Running.Input.WasPressed(Key.Escape) && skipKey is not null)
        {
            skipKey();
            return;
        }
        base.onUpdate();
    }

    /// <summary>A reveal removed by the skip is hidden as well as parked.</summary>
    public override void onRemove()
    {
        panel?.SetActive(false);
        base.onRemove();
    }

    private SceneObject Required(string path) =>
        panel?.Find(path) ?? throw new InvalidOperationException(Logged("no " + path + " below " + PANEL_NAME));

    private T Get<T>(string path) where T : class =>
        Required(path).GetComponent<T>() ?? throw new InvalidOperationException(Logged("no " + typeof(T).Name + " at " + PANEL_NAME + "/" + path));

    private static string Logged(string message)
    {
        message = "[Cut_GachaSingleEffect]: " + message;
        Log.Error(message);
        return message;
    }
}
