/*
 * Binds one panel to the entry of save.gachas.list that is on show. The constructor finds the
 * widgets and wires the draw buttons once; setID then fills the panel for an index and stores it
 * in screenIndex, which the button handlers and updatePickupTime read later. Besides refreshing
 * the texts, updatePickupTime changes the save data: it closes gachas whose end has come, whether
 * they are on show or not, and tells its caller so.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public sealed partial class Cut_MMContents_Gacha
{
    /// <summary>
    /// The chosen gacha: its artwork, the one-draw and ten-draw buttons with their costs and free
    /// markers, the odds button, and the remaining times of the probability change and of the gacha.
    /// </summary>
    public sealed class GachaInfoScreen
    {
        public const string DLG_CLOSE_TITLE = "ガチャ公開準備中です。";
        public const string DLG_CLOSE_MAIN = "現在ガチャの公開準備を行っているため、ガチャを利用いただくことはできません。\n公開まで今しばらくお待ちください。";

        public SaveData save;
        public Cut_MMContents_Gacha dialog_target;
        public Image imgBG;
        public Button OneRollButton;
        public Button TenRollButton;
        public Button btnProbabilityURL;
        public SceneObject OneFreeBubble;
        public SceneObject TenFreeBubble;
        public SceneObject goPickupBox;
        public SceneObject goEnableBox;
        public Text PickupTimeText;
        public Text EnableTimeText;
        public int screenIndex;
        /// <summary>
        /// Set once the "in preparation" dialog has been queued, so that repeated setID calls
        /// without a valid gacha do not stack up dialogs.
        /// </summary>
        public bool checked_close_dialog;
        public SceneObject _parent_panel;

        private readonly Text oneCostText;
        private readonly Text tenCostText;

        public GachaInfoScreen(SceneObject parent_panel, Cut_MMContents_Gacha parent)
        {
            _parent_panel = parent_panel;
            dialog_target = parent;
            save = parent.save;
            // The empty path stands for the panel itself, so the artwork is drawn by the panel's
            // own image.
            imgBG = Get<Image>("");
            OneRollButton = Get<Button>("1RollButton");
            TenRollButton = Get<Button>("10RollButton");
            btnProbabilityURL = Get<Button>("ProbabilityDisplayButton");
            oneCostText = Get<Text>("1RollButton/Text");
            tenCostText = Get<Text>("10RollButton/Text");
            OneFreeBubble = Object("1RollButton/FreeBubbleImage");
            TenFreeBubble = Object("10RollButton/FreeBubbleImage");
            goPickupBox = Object("PickupTimeLimitPanel");
            goEnableBox = Object("EnableTimeLimitPanel");
            PickupTimeText = FirstText(goPickupBox);
            EnableTimeText = FirstText(goEnableBox);

            OneRollButton.OnClick.RemoveAllListeners();
            // screenIndex and the free state are read at the click, not here, so the handler
            // follows later setID calls without being wired again.
            OneRollButton.OnClick.AddListener(() => dialog_target.onClickOneRoll(screenIndex, save.EnableFreeGacha()));
            TenRollButton.OnClick.RemoveAllListeners();
            TenRollButton.OnClick.AddListener(() => dialog_target.onClickTenRoll(screenIndex));
        }

        public void setID(int index)
        {
            var gachas = save.gachas.list;
            // An empty list ends up here for any index, 0 included. The artwork is hidden and the
            // dialog goes in front of the gacha page.
            if (index < 0 || index >= gachas.Count)
            {
                imgBG.Enabled = false;
                if (checked_close_dialog) return;
                checked_close_dialog = true;
                dialog_target.parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(DLG_CLOSE_TITLE, DLG_CLOSE_MAIN), dialog_target);
                return;
            }
            var gacha = gachas[index];
            imgBG.Enabled = true;
            // A missing picture is only logged: the image keeps its previous sprite and the rest
            // of the panel is still filled in.
            if (Packs.LoadAsset<Sprite>(gacha.bgimage_path) is { } artwork) imgBG.Sprite = artwork;
            else Log.Error("[GachaInfoScreen]: no picture " + gacha.bgimage_path + " in the open packs");
            oneCostText.Value = CostText(gacha.one.consume);
            tenCostText.Value = CostText(gacha.ten.consume);
            // The two markers have different sources: the ten-draw one depends on this gacha's own
            // free_now, the one-draw one on the save data as a whole.
            TenFreeBubble.SetActive(gacha.ten.free_now > 0);
            OneFreeBubble.SetActive(save.EnableFreeGacha());
            OneRollButton.Interactable = gacha.one.enable;
            TenRollButton.Interactable = gacha.ten.enable;
            // Unlike the draw buttons, this handler captures the gacha itself, so it is replaced
            // on each change; otherwise one click would also open the pages of gachas shown
            // before.
            btnProbabilityURL.OnClick.RemoveAllListeners();
            btnProbabilityURL.OnClick.AddListener(() => MenuSceneScript.openBrowser(dialog_target.parent.cutMng, gacha.probability_url));
            screenIndex = index;
        }

        /// <summary>Rewrites both remaining times; true when a gacha closed during this pass (its end has come).</summary>
        public bool updatePickupTime()
        {
            // An empty string means there is no time to show, and the box is hidden along with its
            // text.
            var pickup = save.getHPTime();
            PickupTimeText.Value = pickup.Length > 0 ? "確変終了まで " + pickup : "";
            goPickupBox.SetActive(pickup.Length > 0);

            var closed = false;
            // Read once, so that the whole list is measured against the same moment.
            var now = GameRuntime.Running.Services.Clock.Now;
            var gachas = save.gachas.list;
            for (var i = 0; i < gachas.Count; i++)
            {
                var gacha = gachas[i];
                if (!gacha.gacha_open) continue;
                // DateTime.MaxValue marks a gacha without an end. Its remaining time becomes
                // TimeSpan.MaxValue, which can never reach the closing branch, and no time is
                // shown for it.
                var noEnd = gacha.enable_lim_time == DateTime.MaxValue;
                var remaining = noEnd ? TimeSpan.MaxValue : gacha.enable_lim_time - now;
                if (remaining <= TimeSpan.Zero)
                {
                    gacha.enable_lim_time = default;
                    // Clearing the flag makes later passes skip this gacha, so its closing is
                    // reported by one pass only.
                    gacha.gacha_open = false;
                    closed = true;
                }
                // Expiry is checked for every open gacha, but only the one on show writes to the
                // panel.
                if (i != screenIndex) continue;
                var end = closed || noEnd ? "" : "公開終了まで " + TimeSpanToString(remaining);
                EnableTimeText.Value = end;
                goEnableBox.SetActive(end.Length > 0);
            }
            return closed;
        }

        /// <summary>"TimeOut"; under an hour "05分09秒"; under a day "3時間07分"; else "6日".</summary>
        public static string TimeSpanToString(TimeSpan span)
        {
            // updatePickupTime never gets this answer, because a remaining time of zero or less
            // closes the gacha there and leaves the text blank.
            if (span.TotalSeconds <= 0) return "TimeOut";
            // Minutes, Seconds and Hours are the parts left over after larger units, which is
            // correct only because each branch rules those units out. Fractions are dropped, not
            // rounded: 59 minutes 59.9 seconds gives "59分59秒", and 47 hours gives "1日".
            if (span.TotalMinutes < 60) return $"{span.Minutes:00}分{span.Seconds:00}秒";
            if (span.TotalHours < 24) return $"{span.Hours}時間{span.Minutes:00}分";
            return $"{span.Days}日";
        }

        /// <summary>
        /// Joins the item's display name from the item stats with the amount: a cost of 5 reads as
        /// the name followed by "：5個".
        /// </summary>
        private string CostText(GachaData.GachaInfo.RollInfo.ConsItem cost) =>
            save.items.stats.getItemStats(cost.name).view_name + "：" + cost.num + "個";

        /// <summary>
        /// Logs and throws when the child is missing, so a wrongly built panel fails in the
        /// constructor and not at a later click.
        /// </summary>
        private SceneObject Object(string path) =>
            _parent_panel.Find(path)
                ?? throw new InvalidOperationException(LogError("[GachaInfoScreen]: no " + path + " below " + _parent_panel.Path));

        private T Get<T>(string path) where T : Component
        {
            var target = path.Length == 0 ? _parent_panel : Object(path);
            return target.GetComponent<T>()
                ?? throw new InvalidOperationException(LogError("[GachaInfoScreen]: no " + typeof(T).Name + " at " + target.Path));
        }

        /// <summary>
        /// Inactive objects are searched too, because the time boxes are switched off when they
        /// have nothing to show and their text must still be found.
        /// </summary>
        private static Text FirstText(SceneObject box) =>
            box.GetComponentInChildren<Text>(includeInactive: true)
                ?? throw new InvalidOperationException(LogError("[GachaInfoScreen]: no text below " + box.Path));
    }
}
