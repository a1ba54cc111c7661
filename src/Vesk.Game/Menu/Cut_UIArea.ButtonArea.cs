/*
 * Holds the menu frame's button groups and the motion they share. Each group finds its scene
 * object by name, takes the position laid out in the scene as its in-view place, and is parked 800
 * units away from it until setEnable slides it in. Cut_UIArea builds the groups, binds their
 * buttons and gives each its own move vector; pages later call setEnable to show or hide them. A
 * missing object or mover is logged and left null, and the move calls then do nothing.
 */
using System.Numerics;
using Strata;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public sealed partial class Cut_UIArea
{
    /// <summary>
    /// A group of buttons that slides 800 units into view along its move vector and back out
    /// against it. It starts hidden; a request for the state it is in is ignored.
    /// </summary>
    public abstract class ButtonArea
    {
        public const int BUTTON_MOVEDIST = 800;
        public const int BUTTON_MOVETIME = 20;

        public string name;
        public bool enable;
        public Vector3 startPos;
        public Vector3 moveVec = new(-1, 0, 0);
        public MoveGameObject? mvCtrl;
        protected readonly SceneObject? root;

        /// <summary>
        /// An empty name leaves root and mvCtrl null, so the group never moves. Otherwise the scene
        /// position must be read before resetPos, which takes the group away from it.
        /// </summary>
        protected ButtonArea(string set_name)
        {
            name = set_name;
            if (name.Length > 0)
            {
                root = SceneObject.FindByName(name);
                mvCtrl = root?.GetComponent<MoveGameObject>();
                if (mvCtrl is null) Log.Error($"[Cut_UIArea]: the group {name} has no mover");
                startPos = root?.LocalPosition ?? Vector3.Zero;
                resetPos();
            }
            enable = false;
        }

        /// <summary>
        /// The hidden place lies opposite to the move: with startPos (0, 100, 0) and moveVec (0,
        /// -1, 0) it is (0, 900, 0), and 800 units along moveVec lead back to startPos.
        /// </summary>
        public void resetPos() => mvCtrl?.setPosition(startPos - moveVec * BUTTON_MOVEDIST);

        /// <summary>
        /// The constructor parked the group for the default vector, so a new vector needs a new
        /// hidden place. The enable flag is left alone: call this while the group is hidden.
        /// </summary>
        public void setMoveVector(Vector3 setVec)
        {
            moveVec = setVec;
            resetPos();
        }

        public void setEnable(bool set_enable)
        {
            // MoveDist moves by a distance and not to a place, so a repeated request would carry
            // the group another 800 units.
            if (set_enable == enable) return;
            enable = set_enable;
            // The eased move stops just short of its target: the group is put exactly in place at its end.
            if (enable) mvCtrl?.MoveDist(moveVec * BUTTON_MOVEDIST, BUTTON_MOVETIME, 0, null, () => mvCtrl.setPosition(startPos));
            else mvCtrl?.MoveDist(-moveVec * BUTTON_MOVEDIST, BUTTON_MOVETIME, 0, null, resetPos);
        }

        /// <summary>
        /// The path is relative to root. A miss is logged and gives null, so callers must allow for
        /// null.
        /// </summary>
        protected T? Get<T>(string path) where T : class
        {
            var found = root?.Find(path)?.GetComponent<T>();
            if (found is null) Log.Error($"[Cut_UIArea]: no {typeof(T).Name} at {name}/{path}");
            return found;
        }
    }

    /// <summary>The header: coin and gacha-point counts, the happiness and life bars with the recovery countdown.</summary>
    public sealed class Header : ButtonArea
    {
        public PointViewer PointViewTC;
        public PointViewer PointViewGP;
        public PointProgressBar? HPBar;
        public PointProgressBar? LPBar;
        public Button? btnLPRcv;
        public SaveData save = SaveData.Instance;

        public Header(string set_name) : base(set_name)
        {
            PointViewTC = new PointViewer(root?.Find("TCViewer"), ItemName.FreeTC);
            PointViewGP = new PointViewer(root?.Find("GPViewer"), ItemName.GP);
            HPBar = Get<PointProgressBar>("HPViewer/HPInfo");
            LPBar = Get<PointProgressBar>("LPViewer/LPInfo");
            btnLPRcv = Get<Button>("LPViewer/LPInfo/LPRecover");
            // Both maxima are set here, the life bar's from LP_RecoverMax and not from the
            // inventory; Update passes only the current numbers.
            var inventory = save.items.inventory;
            HPBar?.setNumber(inventory.getNow(ItemName.HP), inventory.getMax(ItemName.HP));
            LPBar?.setNumber(inventory.getNow(ItemName.LP), save.LP_RecoverMax);
        }

        public void Update()
        {
            PointViewTC.Update();
            PointViewGP.Update();
            var inventory = save.items.inventory;
            HPBar?.setNowNumber(inventory.getNow(ItemName.HP));
            LPBar?.setNowNumber(inventory.getNow(ItemName.LP));
            // The bar itself follows the happiness points, but its text shows the level, such as 3
            // / 10.
            HPBar?.setRightText(inventory.getNow(ItemName.HPLevel) + " / " + inventory.getMax(ItemName.HPLevel));
            LPBar?.setRightText(save.getLPRecoveryTime());
        }

        /// <summary>Lowers the header under the shop's tabs, or raises it back.</summary>
        public void setShopPosition(bool set_enable) =>
            mvCtrl?.Move(new Vector3(0, set_enable ? 369 : 488, 0), BUTTON_MOVETIME, 0);

        /// <summary>Shows or hides the life bar (the gacha pages hide it).</summary>
        public void setGachaPosition(bool set_enable) => root?.Find("LPViewer")?.SetActive(set_enable);
    }

    /// <summary>
    /// Each button is looked up on first read and then kept. A failed lookup stays null, so the
    /// next read searches and logs again.
    /// </summary>
    public sealed class Footer(string set_name) : ButtonArea(set_name)
    {
        public Button? HomeButton => field ??= Get<Button>("HomeButton");
        public Button? GachaButton => field ??= Get<Button>("GachaButton");
        public Button? AlbumButton => field ??= Get<Button>("AlbumButton");
        public Button? ShopButton => field ??= Get<Button>("ShopButton");
        public Button? OtherButton => field ??= Get<Button>("OtherButton");
    }

    /// <summary>
    /// The elements are looked up once on creation, because Cut_UIArea.onUpdate reads the up button
    /// and both images at every update.
    /// </summary>
    public sealed class Home_MainButton : ButtonArea
    {
        public Button? btnGachaUp;
        public Button? btnHomePage;
        public Button? btnMailbox;
        public Image? imgMailNotif;
        public Image? imgGachaUp;

        public Home_MainButton(string set_name) : base(set_name)
        {
            btnGachaUp = Get<Button>("GachaUpButton");
            btnHomePage = Get<Button>("HomePageButton");
            btnMailbox = Get<Button>("MailBoxButton");
            imgMailNotif = Get<Image>("MailBoxButton/MailNoticIcon");
            imgGachaUp = Get<Image>("GachaUpButton/PickupEffect");
        }
    }

    public sealed class Home_ChangeButton : ButtonArea
    {
        public Button? btnMinigame;
        public Button? btnAR;

        public Home_ChangeButton(string set_name) : base(set_name)
        {
            btnMinigame = Get<Button>("MiniGameButton");
            btnAR = Get<Button>("ARButton");
        }
    }
}
