using Strata.Cut;
using Vesk.Platform;
using VeskProjectCode;

namespace Vesk.AR;

/// <summary>Gives the AR scene a cut manager, so that server calls and dialogs run here as in the other scenes.</summary>
public sealed class ARGameCutSupport : Component
{
    /// <summary>The scene's anchor cut: it does nothing and never ends.</summary>
    public sealed class ARGameCutScene : CutInterface
    {
        public override bool isFinish() => false;
    }

    private CutManager? m_cutMng;
    private ARGameCutScene? m_cutScene;

    /// <summary>Where server-call indicators are placed; its own object when unset.</summary>
    public SceneObject? m_cutPanel { get; set; }

    public CutManager cutMng => m_cutMng ?? throw new InvalidOperationException("ARGameCutSupport has not started");
    public ICut cutScene => m_cutScene ?? throw new InvalidOperationException("ARGameCutSupport has not started");
    public SceneObject cutPanel => m_cutPanel ?? GameObject;

    protected override void Start()
    {
        m_cutPanel ??= GameObject;
        m_cutMng = new CutManager();
        m_cutScene = new ARGameCutScene();
        m_cutMng.addCut(m_cutScene);
    }

    protected override void Update()
    {
        if (m_cutMng?.getCurrentCut() is not null) m_cutMng.doUpdate();
    }

    /// <summary>Shows the AR error dialog; <paramref name="onEnd"/> runs when it is closed.</summary>
    public void KickOutScene(Action onEnd) =>
        cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("エラー", "AR画面の初期化に失敗しました。",
            new List<VeskButton> { VeskButton.FromTemplate(ButtonTheme.No, "閉じる", onEnd) }), cutScene);
}
