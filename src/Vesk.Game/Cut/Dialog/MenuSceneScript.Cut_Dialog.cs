using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>
    /// The game's message dialog: a window with an optional title, a message and buttons, built on
    /// the scene's "Canvas" when the cut is added. It holds the screen until any of its buttons is
    /// pressed; the caller's action of that button runs first, then the dialog ends and plays
    /// "ButtonPush". A dialog is used once; every message gets a new one.
    /// </summary>
    public class Cut_Dialog : CutInterface
    {
        public const string PanelTemplate = "Title/Prefabs/DialogTemplatePanel";
        private const float TitleOnlyHeight = 290;

        public SceneObject? parent;
        public SceneObject? panel;
        public SceneObject? btn_parent;
        public Text? txtTitle;
        public Text? txtMain;
        public List<VeskButton> btnList = new();
        public string main_str = "";
        public string title_str = "";
        public Action? callStart;
        public Action? callEnded;
        private IDisposable? keys;

        /// <summary>A question: "いいえ" (runs <paramref name="no_act"/>) and "はい" (runs <paramref name="yes_act"/>), in that order.</summary>
        public Cut_Dialog(string title_text, string main_text, Action? yes_act, Action? no_act)
            : this(title_text, main_text, new List<VeskButton>
            {
                VeskButton.FromTemplate(ButtonTheme.No, "いいえ", no_act),
                VeskButton.FromTemplate(ButtonTheme.Yes, "はい", yes_act),
            })
        {
        }

        /// <summary>A notice with one "閉じる" button.</summary>
        public Cut_Dialog(string title_text, string main_text)
            : this(title_text, main_text, new List<VeskButton> { VeskButton.FromTemplate(ButtonTheme.No, "閉じる") })
        {
        }

        public Cut_Dialog(string title_text, string main_text, List<VeskButton> buttons)
        {
            title_str = title_text;
            main_str = main_text;
            btnList = buttons;
        }

        public Cut_Dialog(string main_text, List<VeskButton> buttons) : this("", main_text, buttons)
        {
        }

        public Cut_Dialog(string main_text, VeskButton button) : this("", main_text, new List<VeskButton> { button })
        {
        }

        public override void onCreate()
        {
            base.onCreate();
            MakeDialog(btnList, title_str, main_str, null, null);
        }

        public override void postChange()
        {
            base.postChange();
            callStart?.Invoke();
        }

        public override void preChange()
        {
            callEnded?.Invoke();
            keys?.Dispose();
            resetList();
            panel?.Destroy();
            base.preChange();
        }

        public void setStartCall(Action? call_func) => callStart = call_func;

        public void setEndedCall(Action? call_func) => callEnded = call_func;

        /// <summary>
        /// Builds the window on "Canvas" and places the buttons. Without a canvas, the window
        /// template or any of its buttons nobody could answer the dialog, so it is logged and ends at once.
        /// </summary>
        internal void MakeDialog(List<VeskButton> buttons, string title, string main, Action? start_func, Action? ended_func)
        {
            callStart = start_func;
            callEnded = ended_func;
            parent = SceneObject.FindByName("Canvas");
            panel = parent is null ? null : GameRuntime.Running.Resources.Instantiate(PanelTemplate, parent);
            if (panel is null)
            {
                Log.Error("[" + GetType().Name + "]:" +
                    (parent is null ? "Canvas object is not found!" : "dialog window cannot be built") + " Message: " + main);
                foreach (var b in buttons) b.gameObject?.Destroy();
                setCutEnd(true);
                return;
            }
            panel.LocalPosition = System.Numerics.Vector3.Zero;
            panel.LocalScale = System.Numerics.Vector3.One;

            txtTitle = panel.Find("WindowBackGround/TextGroup/TitleText")?.GetComponent<Text>();
            txtMain = panel.Find("WindowBackGround/TextGroup/MainText")?.GetComponent<Text>();
            if (txtTitle is not null)
            {
                txtTitle.Value = title;
                txtTitle.GameObject.SetActive(title.Length > 0);
            }
            if (txtMain is not null) txtMain.Value = main;
            // A title alone would sit in its band over an empty window: the window closes up to the band and the buttons.
            if (main.Length == 0 && title.Length > 0 && panel.Find("WindowBackGround")?.Rect is { } window)
                window.SizeDelta = window.SizeDelta with { Y = TitleOnlyHeight };

            btn_parent = panel.Find("WindowBackGround/ButtonGroup");
            if (buttons.Count > 0 && buttons.All(b => b.gameObject is null))
            {
                Log.Error("[" + GetType().Name + "]:no button of the dialog could be built; it is closed. Message: " + main);
                setCutEnd(true);
                return;
            }
            foreach (var button in buttons)
            {
                var obj = button.gameObject;
                if (obj is null) continue;
                obj.SetParent(btn_parent ?? panel);
                obj.LocalPosition = System.Numerics.Vector3.Zero;
                obj.LocalScale = System.Numerics.Vector3.One;
                obj.SetActive(true);
                button.btnComponent?.OnClick.AddListener(() => Close(buttons));
            }
            RegisterKeys(buttons);
        }

        /// <summary>Esc presses the first button not in the Yes look (a lone button whatever its look), Enter the last one in it.</summary>
        private void RegisterKeys(List<VeskButton> buttons)
        {
            var built = buttons.Where(b => b.btnComponent is not null).ToList();
            if (panel is null || built.Count == 0) return;
            var no = built.Count == 1 ? built[0] : built.FirstOrDefault(b => !b.Wears(ButtonTheme.Yes));
            var yes = built.Count == 1 ? built[0] : built.LastOrDefault(b => b.Wears(ButtonTheme.Yes));
            keys = GameRuntime.Running.Keys.Register(panel, no is null ? null : no.btnComponent!.Click,
                yes is null ? null : yes.btnComponent!.Click, holdsFocus: true);
        }

        /// <summary>Ends the dialog once: further presses, even in the same frame, reach no button.</summary>
        private void Close(List<VeskButton> buttons)
        {
            foreach (var b in buttons)
                if (b.btnComponent is not null) b.btnComponent.Interactable = false;
            setCutEnd(true);
            AudioManager.getInstance().playSE("ButtonPush");
        }

        /// <summary>Destroys the buttons of the window.</summary>
        internal void resetList()
        {
            if (btn_parent is null) return;
            foreach (var child in btn_parent.Children.ToArray()) child.Destroy();
        }
    }
}
