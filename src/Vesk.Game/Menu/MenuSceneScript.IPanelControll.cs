using Strata.Cut_ScreenEffect;
using Vesk.Platform;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>A panel cut of the menu scene: it knows the scene driver and the UI area.</summary>
    public abstract class IPanelControll : PanelCut
    {
        public MenuSceneScript parent;
        public Cut_UIArea uiArea;

        protected IPanelControll(MenuSceneScript set_parent, bool insert_effect)
        {
            parent = set_parent;
            // The UI area itself is built before the driver holds it; every other panel needs it built first.
            uiArea = set_parent.uiArea ?? this as Cut_UIArea ?? throw MissingUiArea(GetType().Name);
            if (insert_effect)
                setInOutEffect(parent.cutMng, new Cut_Fade(FADETYPE.IN, FadeFrames), new Cut_Fade(FADETYPE.OUT, FadeFrames));
        }

        private static InvalidOperationException MissingUiArea(string panel)
        {
            var message = $"[IPanelControll]: {panel} was made before the menu's UI area";
            Log.Error(message);
            return new InvalidOperationException(message);
        }

        /// <summary>The shared root of the panels, looked up again after a scene change.</summary>
        public static SceneObject? master => Cached(ref GameSession.Current.Shared.MenuPanels);

        protected override SceneObject? Root => master;
    }
}
