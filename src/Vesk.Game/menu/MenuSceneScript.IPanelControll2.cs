using System.Numerics;
using Strata.Cut;
using Strata.Cut_ScreenEffect;
using Strata.Cut_SimpleTemplate;
using Vesk.Common;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>
    /// A cut bound to one panel below the scene object "ContentsPanel", for scenes without the menu
    /// driver: it knows only its cut manager. The panel is centred when the cut is added, shown when
    /// it becomes current, hidden when it finishes and parked off screen when it is removed. It may
    /// run between a 120-frame fade in and fade out, and may end itself after a number of frames.
    /// </summary>
    public abstract class IPanelControll2 : SimpleEffectCut
    {
        public const string MasterName = "ContentsPanel";
        public const int FadeFrames = 120;
        public static readonly Vector3 ParkedPosition = new(-2000, 0, 0);

        private sealed class MasterSlot
        {
            public SceneObject? value;
        }

        private static readonly PerGame<MasterSlot> masterSlot = new();

        public CutManager manager;
        public SceneObject? panel;
        public int nowFrame;
        public int maxFrame = -1;

        protected IPanelControll2(CutManager set_manager, bool insert_effect)
        {
            manager = set_manager;
            if (insert_effect)
                setInOutEffect(manager, new Cut_Fade(FADETYPE.IN, FadeFrames), new Cut_Fade(FADETYPE.OUT, FadeFrames));
        }

        /// <summary>The shared root of the panels, looked up again after a scene change.</summary>
        public static SceneObject? master
        {
            get
            {
                var slot = masterSlot.GetOrCreate(() => new MasterSlot());
                if (slot.value is null || slot.value.IsDestroyed) slot.value = SceneObject.FindByName(MasterName);
                return slot.value;
            }
        }

        public void setPanel(string object_name)
        {
            panel = master?.Find(object_name);
            if (panel is null) Log.Error("[IPanelControll]!Error Panel Not Found!");
        }

        /// <summary>Makes <paramref name="call"/> the only click handler of the button at <paramref name="obj_name"/> below the panel.</summary>
        public void setButton(Button? btn, string obj_name, Action call)
        {
            var button = panel?.Find(obj_name)?.GetComponent<Button>();
            if (button is null)
            {
                Log.Error("[IPanelControll]!Error Button Not Found! " + obj_name);
                return;
            }
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(call);
        }

        public void setMaxFrame(int max) => maxFrame = max;

        public override void onCreate()
        {
            base.onCreate();
            if (panel is not null) panel.LocalPosition = Vector3.Zero;
        }

        public override void onUpdate()
        {
            base.onUpdate();
            if (maxFrame < 0) return;
            if (nowFrame >= maxFrame)
            {
                flagEnd = true;
                nowFrame = maxFrame;
            }
            nowFrame++;
        }

        public override void postChange()
        {
            base.postChange();
            panel?.SetActive(true);
        }

        public override void preChange()
        {
            panel?.SetActive(false);
            base.preChange();
        }

        public override void onRemove()
        {
            if (panel is not null) panel.LocalPosition = ParkedPosition;
            base.onRemove();
        }
    }
}
