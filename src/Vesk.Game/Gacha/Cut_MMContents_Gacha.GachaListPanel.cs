using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public sealed partial class Cut_MMContents_Gacha
{
    /// <summary>
    /// The list of gachas: one button per listed gacha with its picture from the button pack,
    /// clickable while the gacha is open, and a cursor on the one shown.
    /// </summary>
    public sealed class GachaListPanel
    {
        public const string ButtonTemplate = "Title/Prefabs/Button_Shop_GachaList";

        public SceneObject go_btnParent;
        public GachaInfoScreen info;
        public Cut_MMContents_Gacha dialog_target;
        public List<SceneObject> goCursol = new();
        public SaveData save;

        /// <summary>The screen index of the gacha each cursor of <see cref="goCursol"/> belongs to.</summary>
        private readonly List<int> cursolOwners = new();

        private readonly ScrollRect scroll;

        /// <summary>The gacha whose row is scrolled into view once the rebuilt list is laid out, and the frame it was built in.</summary>
        private int scrollTo = -1;
        private long builtFrame;

        public GachaListPanel(SceneObject masterpanel, GachaInfoScreen set_info, Cut_MMContents_Gacha parent)
        {
            go_btnParent = masterpanel.Find("Scroll View/Viewport/Content")
                           ?? throw new InvalidOperationException(
                               LogError("[GachaListPanel]: no Scroll View/Viewport/Content below " + masterpanel.Path));
            scroll = masterpanel.Find("Scroll View")?.GetComponent<ScrollRect>()
                     ?? throw new InvalidOperationException(LogError("[GachaListPanel]: no scroll view below " + masterpanel.Path));
            info = set_info;
            dialog_target = parent;
            save = parent.save;
        }

        public void start()
        {
            var shown = resetGachaList();
            setInfoID(shown);
            scrollTo = shown;
            builtFrame = GameRuntime.Running.Frame;
        }

        /// <summary>Brings the row of the gacha shown into view, in the first update after a rebuild has been laid out.</summary>
        public void ScrollToShown()
        {
            if (scrollTo < 0 || GameRuntime.Running.Frame <= builtFrame) return;
            var row = cursolOwners.IndexOf(scrollTo);
            scrollTo = -1;
            if (row >= 0 && goCursol.Count > 1) scroll.NormalizedPosition = new Vector2(row / (float)(goCursol.Count - 1), 0);
        }

        /// <summary>Rebuilds the buttons; the screen index of the first clickable gacha, or −1 when none is.</summary>
        public int resetGachaList()
        {
            delGachaList();
            goCursol = new List<SceneObject>();
            cursolOwners.Clear();
            var first = -1;
            var gachas = save.gachas.list;
            for (var i = 0; i < gachas.Count; i++)
            {
                var gacha = gachas[i];
                if (!gacha.shop_open) continue;
                var row = GameRuntime.Running.Resources.Instantiate(ButtonTemplate, go_btnParent)
                          ?? throw new InvalidOperationException(LogError("[GachaListPanel]: cannot build " + ButtonTemplate));
                row.LocalPosition = Vector3.Zero;
                row.LocalScale = Vector3.One;
                var image = row.GetComponent<Image>();
                if (image is null) Log.Error("[GachaListPanel]: " + ButtonTemplate + " has no image");
                else if (Packs.LoadAsset<Sprite>(gacha.btnimage_path) is { } picture) image.Sprite = picture;
                else Log.Error("[GachaListPanel]: no picture " + gacha.btnimage_path + " in the open packs");

                var button = row.GetComponent<Button>()
                    ?? throw new InvalidOperationException(LogError("[GachaListPanel]: " + ButtonTemplate + " has no button"));
                var index = i;
                button.OnClick.AddListener(() => onClick(index));
                button.Interactable = gacha.gacha_open;

                var cursol = row.Find("CursolControll")
                    ?? throw new InvalidOperationException(LogError("[GachaListPanel]: " + ButtonTemplate + " has no CursolControll"));
                cursol.SetActive(false);
                goCursol.Add(cursol);
                cursolOwners.Add(i);
                if (first < 0 && gacha.gacha_open)
                {
                    first = i;
                    cursol.SetActive(true);
                }
            }
            return first;
        }

        public void delGachaList()
        {
            foreach (var child in go_btnParent.Children.ToArray())
            {
                // Destroying waits for the end of the frame; hidden at once, the old rows leave the layout now.
                child.SetActive(false);
                child.Destroy();
            }
        }

        public void onClick(int index)
        {
            dialog_target.parent.sndMng.playButtonPushSE();
            setInfoID(index);
        }

        /// <summary>Shows gacha <paramref name="index"/> with its artwork pack, or hides the information panel for −1.</summary>
        public void setInfoID(int index)
        {
            if (index < 0)
            {
                info._parent_panel.SetActive(false);
                return;
            }
            info._parent_panel.SetActive(true);
            foreach (var gacha in save.gachas.list) Packs.Unload(gacha.bgimage_path);
            dialog_target.LoadPack(save.gachas.list[index].bgimage_path);
            info.setID(index);
            for (var i = 0; i < goCursol.Count; i++) goCursol[i].SetActive(cursolOwners[i] == index);
        }
    }
}
