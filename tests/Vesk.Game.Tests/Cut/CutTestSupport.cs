using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Cut;

/// <summary>
/// A headless game whose scenes are built in code: "First" and "Second" each hold a root "Canvas"
/// with a "Button" and a driver object that runs <see cref="Manager"/> every frame; "Bare" holds
/// nothing. The game starts in "First".
/// </summary>
internal sealed class CutTestGame : IDisposable
{
    public const int FirstScene = 0;
    public const int SecondScene = 1;
    public const int BareScene = 2;

    public CutTestGame(int scene = FirstScene)
    {
        Game = new HeadlessGame(new ResourceStore(Path.GetTempPath()), scenes: new CodeScenes());
        VeskProjectCode.GameSession.Start(Game.Runtime);
        Game.Boot(scene);
    }

    public HeadlessGame Game { get; }

    public SceneObject Canvas => Game.Get("Canvas");

    /// <summary>The manager the scene's driver runs once per frame.</summary>
    public CutManager Manager => Game.Get("Driver").GetComponent<CutDriver>()!.Manager;

    public void LoadScene(int index)
    {
        Game.Runtime.Scenes.LoadScene(index);
        Game.Step();
    }

    public void Dispose() => Game.Dispose();

    private sealed class CodeScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["First", "Second", "Bare"];

        public void Build(Scene scene)
        {
            if (scene.Name == "Bare") return;
            var canvas = new SceneObject("Canvas", null, isUi: true);
            canvas.AddComponent<Canvas>();
            var button = new SceneObject("Button", canvas);
            button.Rect!.SizeDelta = new System.Numerics.Vector2(200, 80);
            button.LocalPosition = new System.Numerics.Vector3(0, -400, 0);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            new SceneObject("Driver").AddComponent<CutDriver>();
        }
    }
}

/// <summary>Runs a cut manager once per frame, as a scene driver does.</summary>
public sealed class CutDriver : Component
{
    public CutManager Manager { get; } = new();

    protected override void Update() => Manager.doUpdate();
}

/// <summary>A cut that writes every hook call as "name.hook" into a shared journal and ends after a number of updates.</summary>
internal class RecordingCut : CutInterface
{
    private readonly string name;
    private readonly List<string> journal;
    private readonly int finishAfter;

    public RecordingCut(string name, List<string> journal, int finishAfter = int.MaxValue, bool parallel = false)
    {
        this.name = name;
        this.journal = journal;
        this.finishAfter = finishAfter;
        flagParallel = parallel;
    }

    public int Updates { get; private set; }

    private void Note(string hook) => journal.Add(name + "." + hook);

    public override void onCreate() => Note("onCreate");

    public override void onFirstFrame() => Note("onFirstFrame");

    public override void onUpdate()
    {
        Note("onUpdate");
        if (++Updates >= finishAfter) flagEnd = true;
    }

    public override void postChange() => Note("postChange");

    public override void preChange() => Note("preChange");

    public override void onRemove() => Note("onRemove");

    public override bool isFinish()
    {
        Note("isFinish");
        return base.isFinish();
    }

    public override string ToString() => name;
}
