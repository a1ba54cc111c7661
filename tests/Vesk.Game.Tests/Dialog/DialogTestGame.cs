/*
 * Provides the temporary headless game, the per-frame driver and the recording screen cut that the
 * dialog tests run on. The constructor's order matters: resource files are written before the
 * store opens them, the session starts before the first scene boots, and the effect channel is set
 * after booting because its AudioSource exists only then. A final step runs one frame before the
 * test begins. From then on DialogDriver calls doUpdate each frame, and tests queue their cuts on
 * that same manager.
 */
using Strata.Cut;
using Vesk.Game.Tests.Sound;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Dialogs;

/// <summary>
/// A headless game over a copy of the game's own dialog templates and skin, with a "ButtonPush"
/// effect added. Scene "Menu" holds "Canvas" (with the effect channel "Canvas/AudioManager/SESource")
/// and "Driver", which runs <see cref="Manager"/> every frame; scene "Bare" holds only the driver.
/// </summary>
internal sealed class DialogTestGame : IDisposable
{
    /// <summary>
    /// The GUID gives every instance its own folder, so tests running in parallel do not overwrite
    /// or delete each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vesk-dialog-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs once, before the first instance is created, so the game's component types are
    /// registered before any scene is built.
    /// </summary>
    static DialogTestGame() => ComponentTypes.Register(GameAssembly.Instance);

    public DialogTestGame(bool withCanvas = true)
    {
        // Taken from the source tree, so a changed template or sprite reaches these tests without
        // being copied by hand.
        var appResources = Path.Combine(RepoRoot, "src", "Vesk.App", "Resources", "Title");
        foreach (var folder in new[] { "Prefabs", "UI_sprite" })
            foreach (var file in Directory.GetFiles(Path.Combine(appResources, folder)))
            {
                var target = Path.Combine(root, "Title", folder, Path.GetFileName(file));
                // File.Copy does not create folders; creating one that already exists does
                // nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        Directory.CreateDirectory(Path.Combine(root, "Title", "SoundEffects"));
        File.WriteAllBytes(Path.Combine(root, "Title", "SoundEffects", "ButtonPush.wav"), SoundTestGame.Wav(0.2));

        Game = new HeadlessGame(new ResourceStore(root), scenes: new CodeScenes());
        VeskProjectCode.GameSession.Start(Game.Runtime);
        // The number is an index into BuildList: 0 is "Menu" and 1 is "Bare".
        Game.Boot(withCanvas ? 0 : 1);
        if (withCanvas)
            AudioManager.getInstance().setAudioSource(null, Game.Get("Canvas/AudioManager/SESource").GetComponent<AudioSource>(), null);
        Game.Step();
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test output folder to the nearest parent that holds Vesk.slnx and
            // throws once there is no parent left.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vesk.slnx"))) return dir.FullName;
            throw new InvalidOperationException("repository root not found");
        }
    }

    public HeadlessGame Game { get; }
    public CutManager Manager => Game.Get("Driver").GetComponent<DialogDriver>()!.Manager;
    public IReadOnlyList<string> Played => ((NullBackend)Game.Runtime.Backend).SilentAudio.Played;

    public const string Window = "Canvas/DialogTemplatePanel/WindowBackGround";
    public const string Buttons = Window + "/ButtonGroup";

    /// <summary>
    /// Labels come in child order, and destroyed buttons are skipped. A button without a "Text"
    /// child makes the query throw.
    /// </summary>
    public IEnumerable<string> ButtonLabels =>
        Game.Get(Buttons).Children.Where(c => !c.IsDestroyed).Select(c => c.Find("Text")!.GetComponent<Text>()!.Value);

    public void Dispose()
    {
        Game.Dispose();
        // The game is disposed first. A folder that still cannot be deleted because of an
        // IOException is left behind, so that cleanup does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed class CodeScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["Menu", "Bare"];

        public void Build(Scene scene)
        {
            if (scene.Name == "Menu")
            {
                var canvas = new SceneObject("Canvas", null, isUi: true);
                canvas.AddComponent<Canvas>();
                new SceneObject("SESource", new SceneObject("AudioManager", canvas)).AddComponent<AudioSource>();
            }
            new SceneObject("Driver").AddComponent<DialogDriver>();
        }
    }
}

/// <summary>Runs a cut manager once per frame, as a scene driver does.</summary>
public sealed class DialogDriver : Component
{
    public CutManager Manager { get; } = new();

    protected override void Update() => Manager.doUpdate();
}

/// <summary>A screen cut that notes its change notifications.</summary>
internal sealed class ScreenCut : CutInterface
{
    /// <summary>
    /// The list belongs to the test, which also writes to it from dialog callbacks, so its entries
    /// show the order of calls across cuts.
    /// </summary>
    private readonly List<string> journal;

    public ScreenCut(List<string> journal, bool parallel = false)
    {
        this.journal = journal;
        flagParallel = parallel;
    }

    public int Updates { get; private set; }

    public override void onUpdate() => Updates++;

    public override void postChange() => journal.Add("screen.postChange");

    public override void preChange() => journal.Add("screen.preChange");
}
