/*
 * Runs the AR scene from its first frame to its removal. OnBuilt covers the screen, Start hooks up
 * the camera session and buttons, and one frame later the log-in begins, which leads into loading.
 * From then on tracking events switch m_fModelFound, and Update chooses idle motions only while it
 * is true. Leaving goes through NextScene, which stops the idle motions and tracking before it
 * loads the menu scene; OnDestroy then releases sounds and packs.
 */
using System.Collections;
using System.Numerics;
using Vesk.Common;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.AR;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.AR;

/// <summary>
/// Driver of the AR scene: the heroine and her desk on the tracked marker, the motion menu, idle
/// motions, the voices of her motions, and the way back to the menu scene. Loading is in
/// ARGame.Loading.cs, playing motions and the motion menu in ARGame.Motions.cs, the camera's
/// notices in ARGame.CameraNotice.cs.
/// </summary>
public sealed partial class ARGame : Component
{
    public const int WAIT_MOTION_ID = 1;
    public const string MODEL_ANIMATOR_LAYER_BASE = "Base Layer";
    public const string MODEL_ANIMATOR_WAIT_ROOT_KEY = "Wait";
    /// <summary>
    /// While the base layer is in this state, Update picks the next idle motion.
    /// </summary>
    public const string MODEL_ANIMATOR_WAIT_CHANGE_ROOT_KEY = "WaitChange";
    public const string SOUND_BUTTON_PUSH_KEY = "ButtonPush";
    public const int MenuSceneIndex = 2;

    public string m_listItemTemplate { get; set; } = "Title/Prefabs/ARMotionItem";
    public SceneObject? m_menu { get; set; }
    public SceneObject? m_scrollContent { get; set; }
    public SceneObject? m_rtScrollContent { get; set; }
    public SceneObject? m_rtViewport { get; set; }
    public SceneObject? m_notice { get; set; }
    public SceneObject? m_imageTarget { get; set; }
    public AmeloCamera? m_ameloCameraScript { get; set; }
    public SceneObject? m_modelRoot { get; set; }
    public Button? m_menuButton { get; set; }
    public Button? m_backButton { get; set; }
    public SceneObject? m_camera { get; set; }
    public SceneObject? m_arrowLeft { get; set; }
    public SceneObject? m_arrowRight { get; set; }
    public ScrollRectArrow? m_scrollRect { get; set; }
    public ArSession? m_arCamera { get; set; }
    public ARGameCutSupport? m_arGameCutSupportScript { get; set; }
    public SceneObject? m_nowloading { get; set; }

    /// <summary>The face-correction test panel, shown only with the debug tools.</summary>
    public SceneObject? m_debugPanel { get; set; }

    public SceneObject? m_model { get; private set; }
    public SceneObject? m_modelDesk { get; private set; }
    /// <summary>
    /// Filled by AddEntry, handed to the SoundManager at the end of loading and removed from it in
    /// OnDestroy.
    /// </summary>
    public List<SoundData> m_soundList { get; } = new();
    public List<MotionItem> m_listItem { get; } = new();
    public MotionItem? m_lastSelectMotionItem { get; private set; }
    public bool m_fModelFound { get; private set; }
    public bool m_fActiveScroll { get; private set; } = true;
    public Animator? m_modelDeskAnimator { get; private set; }
    public MasterMotionData? m_masterMotionData { get; private set; }
    /// <summary>
    /// Makes Update alternate between the wait motion and a motion from the list, beginning with
    /// the wait motion.
    /// </summary>
    public bool m_fNextWaitMotion { get; private set; } = true;
    public bool m_fRandomPlayAnim { get; private set; } = true;
    public DateTime m_lastLogin { get; private set; }
    public int m_arStatus { get; private set; }

    /// <summary>
    /// True from the subscription in Start until CleanupTracking, which can run twice: in NextScene
    /// and again in OnDestroy.
    /// </summary>
    private bool trackingRegistered;

    private ArSession Session => m_arCamera ?? throw Missing("m_arCamera");
    private ARGameCutSupport CutSupport => m_arGameCutSupportScript ?? throw Missing("m_arGameCutSupportScript");

    /// <summary>
    /// Logs and returns the exception instead of throwing it, so that callers can write "?? throw
    /// Missing(...)" in an expression.
    /// </summary>
    private InvalidOperationException Missing(string field)
    {
        Log.Error($"[ARGame]: {GameObject.Path} has no {field}");
        return new InvalidOperationException($"ARGame needs {field}");
    }

    /// <summary>When the scene has been built: loading shown, model root scaled, viewpoint parked.</summary>
    protected override void OnBuilt()
    {
        // the window keeps its portrait canvas: there is no orientation to remember or switch
        NowlodingShow();
        // The model and desk are built under this root later and take on its scale of one
        // hundredth.
        if (m_modelRoot is not null) m_modelRoot.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        CameraOff();
    }

    protected override void Start()
    {
        // Subscribed before the camera is turned on, so a problem reported while it starts already
        // reaches the notice.
        Session.Problem += OnCameraProblem;
        Session.CameraOn();
        m_debugPanel?.SetActive(GameSettings.Current.DebugTools);
        m_menu?.SetActive(false);
        Session.TrackingChanged += OnTrackableStateChanged;
        trackingRegistered = true;
        // A camera script set beforehand is kept; otherwise the one on this object is used, if
        // there is one.
        m_ameloCameraScript ??= GameObject.GetComponent<AmeloCamera>();
        m_scrollRect?.SetArrow(m_arrowLeft, m_arrowRight);
        m_arrowLeft?.SetActive(false);
        m_arrowRight?.SetActive(false);
        m_menuButton?.OnClick.AddListener(OnClickMenu);
        m_backButton?.OnClick.AddListener(OnClickBack);
        m_scrollRect?.List?.OnValueChanged.AddListener(OnScrollValueChanged);
        StartRoutine(StartAfterOneFrame());
    }

    private IEnumerator StartAfterOneFrame()
    {
        yield return null;
        StartNetworkConnection();
    }

    protected override void Update()
    {
        UpdateCameraNotice();
        // Nothing is chosen before the marker is found, without an animator, or once NextScene has
        // cleared m_fRandomPlayAnim.
        if (!m_fRandomPlayAnim || !m_fModelFound || m_model?.GetComponent<Animator>() is not { } animator) return;
        if (!animator.IsInState(MODEL_ANIMATOR_WAIT_CHANGE_ROOT_KEY, BaseLayer(animator))) return;
        if (m_fNextWaitMotion)
        {
            // Plays nothing when the list has no entry with the wait id; the turn is used up all
            // the same, as the flag flips below.
            foreach (var item in m_listItem.Where(i => i.id == WAIT_MOTION_ID).ToList()) PlayAnimFromMotionItem(item.id);
        }
        else if (m_listItem.Count == 1)
        {
            PlayAnimFromMotionItem(m_listItem[0].id);
        }
        else if (m_listItem.Count > 1)
        {
            // The first entry is left out of the draw: with four entries Next(3) gives 0 to 2,
            // hence indexes 1 to 3.
            PlayAnimFromMotionItem(m_listItem[1 + GameRuntime.Running.Services.Random.Next(m_listItem.Count - 1)].id);
        }
        m_fNextWaitMotion = !m_fNextWaitMotion;
    }

    /// <summary>
    /// A negative index, for a layer that is not found, falls back to layer 0.
    /// </summary>
    private static int BaseLayer(Animator animator) => Math.Max(0, animator.LayerIndex(MODEL_ANIMATOR_LAYER_BASE));

    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        // Three states count as found and all others as lost, so a move from Detected to Tracked
        // calls OnTrakingFound again.
        if (newStatus is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked) OnTrakingFound();
        else OnTrakingLost();
    }

    public void OnTrakingFound()
    {
        // Without this a change between two found states would restart the wait motion.
        if (m_fModelFound) return;
        m_notice?.SetActive(false);
        if (m_menuButton is not null) m_menuButton.Interactable = true;
        PlayWaitAnim();
        m_fModelFound = true;
    }

    /// <summary>
    /// Has no such guard, so each lost report resets everything. CloseMenu also clears the
    /// highlighted motion, and PlayWaitAnim leaves both animators in the wait state for the next
    /// time the marker is found.
    /// </summary>
    public void OnTrakingLost()
    {
        SoundManager.Instance?.StopVoiceAll();
        m_notice?.SetActive(true);
        if (m_menuButton is not null) m_menuButton.Interactable = false;
        CloseMenu();
        CameraOff();
        PlayWaitAnim();
        m_fModelFound = false;
    }

    public void CameraOff()
    {
        if (m_camera is null) return;
        m_camera.LocalPosition = new Vector3(0, 0, 100);
        m_camera.LocalEulerAngles = Vector3.Zero;
    }

    public void OnClickBack()
    {
        SoundManager.Instance?.PlaySE(SOUND_BUTTON_PUSH_KEY, 0);
        StartRoutine(NextScene());
    }

    public void NowlodingShow() => m_nowloading?.SetActive(true);

    public void NowlodingHide() => m_nowloading?.SetActive(false);

    /// <summary>
    /// Shuts the scene down before loading, so that no idle motion or tracking event acts on it
    /// meanwhile. Activation is held back until progress reaches 0.9, and the routine yields each
    /// frame until then.
    /// </summary>
    public IEnumerator NextScene()
    {
        NowlodingShow();
        m_modelRoot?.SetActive(false);
        m_fRandomPlayAnim = false;
        if (m_ameloCameraScript is not null) m_ameloCameraScript.fActiveFix = false;
        CleanupTracking();
        var load = GameRuntime.Running.Scenes.LoadSceneAsync(MenuSceneIndex);
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f) yield return null;
        load.AllowSceneActivation = true;
    }

    /// <summary>
    /// Reads m_arCamera directly instead of Session, so a scene without a session can be destroyed
    /// without an exception.
    /// </summary>
    private void CleanupTracking()
    {
        if (m_arCamera is null) return;
        if (trackingRegistered) m_arCamera.TrackingChanged -= OnTrackableStateChanged;
        m_arCamera.Problem -= OnCameraProblem;
        trackingRegistered = false;
        m_arCamera.CameraOff();
    }

    protected override void OnDestroy()
    {
        CleanupTracking();
        if (SoundManager.Instance is { } sound)
        {
            // The first record's group stands for all of them, since AddEntry gives each the same
            // one. With no records there is no group to remove.
            if (m_soundList.Count > 0) sound.RemoveSoundDataFromGroup(m_soundList[0].group);
            sound.StopSoundAll();
        }
        if (AssetDataManager.Instance is { } packs)
        {
            // The packs go last, after the sounds have been stopped, because the voice clips were
            // loaded from them.
            packs.Unload("argm");
            packs.Unload("md");
        }
    }
}
