using System.Numerics;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// One goods item opened from the album, in front of it: a still picture (with her voice where the
/// item has one) that the player can zoom and pan, or an animation or paged script that stands on
/// its first frame until play is pressed and gives the controls back at its end. The item's pack is
/// loaded while the player is open; header, footer and music are off meanwhile.
/// </summary>
public sealed class Cut_MMContents_MediaPlayer : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "MediaPlayerScreen";
    public const string VoiceSuffix = "_v";
    public static readonly Vector2 AnimationSize = new(1920, 1080);

    public SaveData save;
    public Button? btnBack;
    public Button? btnPlay;
    public Toggle? tglFavorite;
    public Image? viewer;
    public Animator? vpAnim;
    public Slider? sldSeek;
    public SceneObject? uiPanel;
    public bool isPlayAnim;
    public bool isPlayStartFrame;
    public GoodsInfomationSet goodsinfo;

    private readonly ZoomPanView? zoom;
    private readonly Text? txtName;
    private readonly bool packLoaded;

    public Cut_MMContents_MediaPlayer(MenuSceneScript set_parent, GoodsInfomationSet goodsdata) : base(set_parent, false)
    {
        save = SaveData.Instance;
        setMenuContents(PANEL_NAME, "");
        setEnable(true);
        viewer = FindBelow<Image>("MediaViewer");
        vpAnim = FindBelow<Animator>("MediaViewer");
        zoom = panel?.GetComponent<ZoomPanView>();
        if (zoom is null) Log.Error($"[{nameof(Cut_MMContents_MediaPlayer)}]: no {nameof(ZoomPanView)} on {panel?.Path ?? "(no panel)"}");
        btnBack = FindBelow<Button>("PlayerUIPanel/BackButton");
        btnPlay = FindBelow<Button>("PlayerUIPanel/PlayButton");
        tglFavorite = FindBelow<Toggle>("PlayerUIPanel/FavoriteToggle");
        sldSeek = FindBelow<Slider>("PlayerUIPanel/SeekSlider");
        txtName = FindBelow<Text>("PlayerUIPanel/NameText");
        uiPanel = panel?.Find("PlayerUIPanel");
        if (uiPanel is null) Log.Error($"[{nameof(Cut_MMContents_MediaPlayer)}]: no PlayerUIPanel below {panel?.Path ?? "(no panel)"}");
        setButton(btnBack, "PlayerUIPanel/BackButton", onClickBack);
        setButton(btnPlay, "PlayerUIPanel/PlayButton", onClickPlay);
        tglFavorite?.OnValueChanged.RemoveAllListeners();
        tglFavorite?.OnValueChanged.AddListener(onClickFavoriteToggle);
        flagParallel = false;
        goodsinfo = goodsdata;
        packLoaded = parent.assetMng?.LoadBundle(Path) ?? false;
    }

    private string Path => goodsinfo.stats.path;

    private bool IsMotion => goodsinfo.stats.type is ItemType.Anima or ItemType.Book;

    public override void postChange()
    {
        base.postChange();
        goodsinfo.inv.isNew = false;
        if (tglFavorite is not null) tglFavorite.IsOn = goodsinfo.inv.isFavorite;
        setFrameEnable(false, false);
        parent.sndMng.bgm?.Stop();
        if (txtName is not null) txtName.Value = goodsinfo.stats.view_name;
        if (packLoaded) settingGoodsScreen();
        else ShowNothing();
    }

    /// <summary>The item's pack could not be loaded: an empty viewer, and the download offered when the pack is missing from the cache.</summary>
    private void ShowNothing()
    {
        btnPlay?.GameObject.SetActive(false);
        sldSeek?.GameObject.SetActive(false);
        if (parent.offerDownload([Path], AssetDownloadScene.BACK_SCENE.ALBUM)) Log.Error("Asset NotFound:" + Path);
    }

    public void settingGoodsScreen()
    {
        switch (goodsinfo.stats.type)
        {
            case ItemType.Image:
                ShowStill();
                var voice = AssetDataManager.Instance?.LoadAsset<AudioClip>(Path + VoiceSuffix);
                if (voice is not null) parent.sndMng.playVoice(voice);
                break;
            case ItemType.AR:
                ShowStill();
                break;
            case ItemType.Anima:
            case ItemType.Book:
                ShowFirstFrame();
                break;
        }
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // With the controls shown, Esc reaches the back button itself; while they are hidden it comes here.
        if (isPlayAnim && GameRuntime.Running.Input.WasPressed(Key.Escape))
        {
            onClickBack();
            return;
        }
        if (!isPlayStartFrame && isPlayAnim && vpAnim is not null && vpAnim.NormalizedTime(0) >= 1f) setUIEnable(true);
        isPlayStartFrame = false;
    }

    public void onClickPlay()
    {
        if (!IsMotion || vpAnim?.Loaded is null || viewer is null) return;
        viewer.Color = Color.White;
        vpAnim.Play(Path, 0, 0f);
        vpAnim.Speed = 1f;
        setUIEnable(false);
        isPlayStartFrame = true;
    }

    /// <summary>Shows the controls (<paramref name="isplay"/> true) or hides them while an animation plays.</summary>
    public void setUIEnable(bool isplay)
    {
        uiPanel?.SetActive(isplay);
        isPlayAnim = !isplay;
    }

    public void onClickFavoriteToggle(bool set)
    {
        parent.sndMng.playButtonPushSE();
        goodsinfo.inv.isFavorite = set;
        save.SaveGoodsFavorite(goodsinfo);
        // Flushed now, so the mark survives the game being closed from this screen.
        save.Save();
    }

    public void onClickBack()
    {
        parent.sndMng.playButtonPushSE();
        setFrameEnable(true, true);
        setCutEnd(true);
    }

    public override void preChange()
    {
        if (vpAnim is not null) vpAnim.Enabled = false;
        if (viewer is not null)
        {
            viewer.Color = new Color(1, 1, 1, 0);
            viewer.Sprite = null;
        }
        btnPlay?.GameObject.SetActive(true);
        uiPanel?.SetActive(true);
        parent.sndMng.voice?.Stop();
        base.preChange();
    }

    public override void onRemove()
    {
        parent.assetMng?.Unload(Path);
        base.onRemove();
    }

    /// <summary>The picture named like the item at its own size, scaled down to fit when larger; the play button is hidden.</summary>
    private void ShowStill()
    {
        btnPlay?.GameObject.SetActive(false);
        sldSeek?.GameObject.SetActive(false);
        if (vpAnim is not null) vpAnim.Enabled = false;
        var sprite = AssetDataManager.Instance?.LoadAssetFromBundle<Sprite>(Path, Path);
        if (sprite is null || viewer?.Rect is null)
        {
            Log.Error("Asset NotFound:" + Path);
            return;
        }
        viewer.Rect.SetSize(new Vector2(sprite.Width, sprite.Height));
        viewer.Color = Color.White;
        viewer.Sprite = sprite;
        FitViewer(interactive: true);
    }

    /// <summary>The animation of the item on the 1920 × 1080 surface, standing on its first frame until play.</summary>
    private void ShowFirstFrame()
    {
        sldSeek?.GameObject.SetActive(false);
        if (viewer?.Rect is null || vpAnim is null) return;
        viewer.Rect.SetSize(AnimationSize);
        FitViewer(interactive: false);
        var packs = AssetDataManager.Instance;
        var controller = packs?.LoadAssetFromBundle<AnimatorController>(Path, Path);
        if (controller is null || packs is null)
        {
            Log.Error("Asset NotFound:" + Path);
            // Nothing to show or play: the viewer stays empty rather than a blank white sheet.
            btnPlay?.GameObject.SetActive(false);
            return;
        }
        viewer.Color = Color.White;
        vpAnim.Enabled = true;
        vpAnim.Use(controller, name => packs.LoadAssetFromBundle<Sprite>(name, Path));
        vpAnim.Play(Path, 0, 0f);
        vpAnim.Speed = 0f;
    }

    private void FitViewer(bool interactive)
    {
        if (zoom is null) return;
        zoom.Interactive = interactive;
        zoom.Fit();
    }
}
