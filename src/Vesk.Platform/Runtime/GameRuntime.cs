using System.Collections.Concurrent;
using Vesk.Platform.Animation;
using Vesk.Platform.Audio;
using Vesk.Platform.Data;
using Vesk.Platform.Packs;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// One running game: its services, loaded scenes, routines, input and frame loop. Everything runs
/// on the frame thread; other threads hand results over with <see cref="Post"/>, and the queue is
/// drained at the start of each frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public const int StepsPerSecond = 60;
    public const double StepSeconds = 1.0 / StepsPerSecond;

    private static readonly AsyncLocal<GameRuntime?> current = new();

    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<Component> frameComponents = new();
    private readonly Dictionary<Type, object> state = new();

    public GameRuntime(PlatformServices services, ResourceStore resources, ISceneSource sceneSource, IGameBackend backend)
    {
        Services = services;
        Resources = resources;
        SceneSource = sceneSource;
        Backend = backend;
        Routines = new RoutineRunner();
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
        Keys = new KeyCommands(this);
        Packs = new PackAssets();
        Ar = new AR.ArFacility();
        MakeCurrent();
    }

    /// <summary>The runtime of the calling flow (the frame thread and anything it started).</summary>
    public static GameRuntime? Current => current.Value;

    /// <summary>
    /// The runtime of the calling flow, for code that cannot work without one: a missing runtime
    /// is logged and thrown instead of silently doing nothing.
    /// </summary>
    public static GameRuntime Running
    {
        get
        {
            if (current.Value is { } runtime) return runtime;
            Log.Error("[Runtime]: no game runtime on this flow");
            throw new InvalidOperationException("No game runtime on this flow.");
        }
    }

    public PlatformServices Services { get; }
    public ResourceStore Resources { get; }
    public ISceneSource SceneSource { get; }
    public IGameBackend Backend { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public EventSystem Events { get; }

    /// <summary>Esc, Enter, Tab, the arrow keys and Space on dialogs and pages.</summary>
    public KeyCommands Keys { get; }

    /// <summary>The assets of the content packs that are open.</summary>
    public PackAssets Packs { get; }

    /// <summary>The AR camera and marker of this game.</summary>
    public AR.ArFacility Ar { get; }
    public InputState Input { get; } = new();
    public InputInjector Injector { get; } = new();
    internal HashSet<Animator> Animators { get; } = new();
    public IAudioOutput Audio => Backend.Audio;

    /// <summary>Frames stepped so far; the first step is frame 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Game time in seconds: frames × 1/60.</summary>
    public double Time => Frame * StepSeconds;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void MakeCurrent() => current.Value = this;

    /// <summary>
    /// This game's object of type <typeparamref name="T"/>, as the game's start gave it with <see cref="SetState{T}"/>;
    /// one that was never given is logged and thrown, never made here.
    /// </summary>
    public T Require<T>() where T : class
    {
        if (state.TryGetValue(typeof(T), out var value)) return (T)value;
        Log.Error($"[Runtime]: this game was given no {typeof(T).Name}; it is made where the game is put together");
        throw new InvalidOperationException($"This game was given no {typeof(T).Name}.");
    }

    /// <summary>Gives (or, with null, takes back) this game's object of type <typeparamref name="T"/>.</summary>
    public void SetState<T>(T? value) where T : class
    {
        if (value is null) state.Remove(typeof(T));
        else state[typeof(T)] = value;
    }

    /// <summary>Queues work for the frame thread; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    public void Quit() => QuitRequested = true;

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    /// <summary>Loads the first scene outside the loop.</summary>
    public void Boot(int buildIndex = 0) => Scenes.SwitchNow(buildIndex);

    internal void QueueDestroy(SceneObject obj) => destroyObjects.Add(obj);

    internal void QueueDestroy(Component component) => destroyComponents.Add(component);

    /// <summary>Runs one fixed step of 1/60 s: posted work, input, start, update, routines, late update, destroys, scene changes.</summary>
    public void Step()
    {
        MakeCurrent();
        Frame++;
        while (posted.TryDequeue(out var action)) Guard("posted work", action);

        Backend.PollInput(Input);
        Injector.Apply(Input);
        var editing = Events.Focused;
        Events.Process(Input);
        Keys.Process(Input, Events, editing);

        CollectActiveComponents();
        foreach (var c in frameComponents)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
        foreach (var c in frameComponents)
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "Update", c.Update);

        Routines.StepAll();

        foreach (var animator in Animators.ToArray())
            if (!animator.IsDestroyed) Guard(animator, "animation", () => animator.Evaluate((float)StepSeconds));

        foreach (var c in frameComponents)
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "LateUpdate", c.LateUpdate);

        Audio.Update();
        Layout.Apply(Scenes.LoadedScenes);
        FlushDestroys();
        Scenes.EndOfFrame();
        Input.EndFrame();
    }

    /// <summary>Draws the current state through the backend.</summary>
    public void Render() => Backend.Render(this);

    private void CollectActiveComponents()
    {
        frameComponents.Clear();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
            {
                if (!o.ActiveInHierarchy) continue;
                foreach (var c in o.Components)
                    if (c.Enabled && !c.IsDestroyed) frameComponents.Add(c);
            }
    }

    private void FlushDestroys()
    {
        // Destroy hooks may destroy further objects; keep going until none are queued.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objs = destroyObjects.ToArray();
            var comps = destroyComponents.ToArray();
            destroyObjects.Clear();
            destroyComponents.Clear();
            foreach (var c in comps) c.DestroyInternal();
            foreach (var o in objs) o.DestroyNow();
        }
    }

    private static void Guard(Component c, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"[Runtime]: {c.GetType().Name}.{hook} on {c.GameObject.Path} failed: {e}");
        }
    }

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"[Runtime]: {what} failed: {e}");
        }
    }

    public void Dispose()
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        if (current.Value == this) current.Value = null;
    }
}
