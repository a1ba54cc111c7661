using Strata.Cut;
using Strata.Cut_ScreenEffect;
using Vesk.Platform;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>A panel cut for a scene without the menu driver: it knows only its cut manager.</summary>
    public abstract class IPanelControll2 : PanelCut
    {
        public CutManager manager;

        protected IPanelControll2(CutManager set_manager, bool insert_effect)
        {
            manager = set_manager;
            if (insert_effect)
                setInOutEffect(manager, new Cut_Fade(FADETYPE.IN, FadeFrames), new Cut_Fade(FADETYPE.OUT, FadeFrames));
        }

        /// <summary>The shared root of the panels, looked up again after a scene change.</summary>
        public static SceneObject? master => Cached(ref GameSession.Current.Shared.TitlePanels);

        protected override SceneObject? Root => master;
    }
}
