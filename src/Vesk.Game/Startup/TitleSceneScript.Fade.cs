using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>
    /// The title's black fade. It is a <see cref="TitleScene_Wait"/> and so first does everything
    /// the wait does when it is created and when it becomes current (re-reading the settings,
    /// handing over the audio sources, unloading packs, showing the sub-buttons), but it never
    /// starts the sequence. Out: from black to clear (start); In: to black (leaving; the screen stays black).
    /// </summary>
    public class TitleScene_Fade : TitleScene_Wait
    {
        public Image? imgBlackPanel;
        public FADETYPE type;
        public int max_frame;
        public int now_frame;

        public TitleScene_Fade(TitleSceneScript s_parent, FADETYPE s_type, int s_maxframe) : base(s_parent)
        {
            type = s_type;
            max_frame = s_maxframe;
        }

        protected override bool AcceptsTap => false;

        public override void onCreate()
        {
            base.onCreate();
            imgBlackPanel = parent.GameObject.Find("BlackPanel")?.GetComponent<Image>();
            if (imgBlackPanel is null) Log.Error("[TitleScene_Fade]: BlackPanel with an image is not found!");
            now_frame = 0;
        }

        public override void postChange()
        {
            base.postChange();
            imgBlackPanel?.GameObject.SetActive(true);
        }

        public override void onUpdate()
        {
            if (imgBlackPanel is not null)
            {
                var t = max_frame > 0 ? now_frame / (float)max_frame : 1f;
                imgBlackPanel.Color = Color.Black.WithAlpha(type == FADETYPE.In ? t : 1f - t);
            }
            now_frame++;
            if (now_frame > max_frame) setCutEnd(true);
        }

        public override void onRemove()
        {
            if (type == FADETYPE.Out) imgBlackPanel?.GameObject.SetActive(false);
            base.onRemove();
        }
    }
}
