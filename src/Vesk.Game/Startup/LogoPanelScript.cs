using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Driver of the logo scene: the white cover over "ContentsView" fades out to show the logo, the
/// logo stays, the cover fades back in, and then the title scene is loaded. The sequence cannot
/// be skipped.
/// </summary>
public class LogoPanelScript : Component
{
    public const int VIEWTIME_LOGO = 120;
    public const int TitleSceneIndex = 1;

    private CutManager cutMng = null!;
    private bool titleRequested;

    public enum FADETYPE
    {
        /// <summary>The cover becomes opaque.</summary>
        In = 0,

        /// <summary>The cover becomes transparent.</summary>
        Out = 1,
    }

    protected override void Start()
    {
        cutMng = new CutManager();
        cutMng.addCut(new LogoScene_Wait(cutMng, VIEWTIME_LOGO));
    }

    protected override void Update()
    {
        if (cutMng.getCurrentCut() is not null)
        {
            cutMng.doUpdate();
        }
        else if (!titleRequested)
        {
            titleRequested = true;
            GameRuntime.Running.Scenes.LoadScene(TitleSceneIndex);
        }
    }

    /// <summary>A cut that ends after its frame limit + 1 updates.</summary>
    public class LogoScene_WaitInterface : CutInterface
    {
        protected SceneObject? master;
        protected int now_frame;
        protected int max_frame;

        public LogoScene_WaitInterface(int s_max_frame)
        {
            master = SceneObject.FindByName("ContentsView");
            max_frame = s_max_frame;
        }

        public override void onUpdate()
        {
            base.onUpdate();
            now_frame++;
            if (now_frame > max_frame) setCutEnd(true);
        }
    }

    /// <summary>Fades the white cover "ContentsView/FadePanel" in or out, ending on fully opaque or fully clear.</summary>
    public class LogoScene_Fade : LogoScene_WaitInterface
    {
        protected FADETYPE type;
        protected Image? imgFadePanel;

        public LogoScene_Fade(FADETYPE s_type, int s_maxframe) : base(s_maxframe) => type = s_type;

        public override void onCreate()
        {
            base.onCreate();
            imgFadePanel = master?.Find("FadePanel")?.GetComponent<Image>();
            if (imgFadePanel is null) Log.Error("[LogoPanelScript]:ContentsView/FadePanel with an image is not found!");
        }

        public override void onUpdate()
        {
            if (imgFadePanel is not null)
            {
                var progress = now_frame / (float)max_frame;
                imgFadePanel.Color = new Color(1f, 1f, 1f, type == FADETYPE.In ? progress : 1f - progress);
            }
            base.onUpdate();
        }
    }

    /// <summary>Shows the logo for a while, opening with a fade out of the cover and closing with a fade in.</summary>
    public class LogoScene_Wait : LogoScene_WaitInterface
    {
        public const int VIEWTIME_FADE = 60;

        protected CutManager manager;
        protected bool addedFadeOut;
        protected bool addedFadeIn;

        public LogoScene_Wait(CutManager s_mng, int s_maxframe) : base(s_maxframe) => manager = s_mng;

        public override void postChange()
        {
            base.postChange();
            if (addedFadeOut) return;
            manager.addCutFront(new LogoScene_Fade(FADETYPE.Out, VIEWTIME_FADE), this);
            addedFadeOut = true;
        }

        public override void preChange()
        {
            if (!addedFadeIn)
            {
                manager.addCutBack(new LogoScene_Fade(FADETYPE.In, VIEWTIME_FADE), this);
                addedFadeIn = true;
            }
            base.preChange();
        }
    }
}
