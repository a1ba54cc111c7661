namespace Vesk.Platform;

/// <summary>A scene load requested in the background; <see cref="Progress"/> runs 0…1.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9 progress and is not switched to.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int BuildIndex { get; init; }
    internal int FramesLeft { get; set; }
}

/// <summary>
/// Loads scenes by build index (or name) from the scene files. A load requested during a frame
/// takes effect at the end of that frame: every object not kept across scenes is destroyed and
/// the new scene's objects are built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<SceneLoadOperation> background = new();
    private int? pendingIndex;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("(empty)", -1);
        Persistent = new Scene("(kept across scenes)", -2);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Number of scene loads completed; tests use it to see that a load happened.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyList<string> BuildList => runtime.SceneSource.BuildList;

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"[Scene]: no scene with build index {buildIndex}");
            return;
        }
        pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0) Log.Error($"[Scene]: no scene named {name}");
        else LoadScene(index);
    }

    /// <summary>Starts a load whose progress can be shown; it completes over a few frames.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation { BuildIndex = buildIndex, FramesLeft = 3 };
        background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    private int IndexOf(string name)
    {
        for (var i = 0; i < BuildList.Count; i++)
            if (BuildList[i] == name) return i;
        return -1;
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        obj.Scene?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
    }

    internal IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return Persistent;
            yield return ActiveScene;
        }
    }

    internal SceneObject? FindActiveByName(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var o in scene.AllObjects())
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    internal SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Called by the runtime at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < background.Count; i++)
        {
            var op = background[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = Math.Min(0.9f, op.Progress + 0.3f);
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            background.RemoveAt(i--);
            op.Progress = 1f;
            op.IsDone = true;
            pendingIndex = op.BuildIndex;
        }

        if (pendingIndex is not int index) return;
        pendingIndex = null;
        Switch(index);
    }

    private void Switch(int buildIndex)
    {
        foreach (var root in ActiveScene.Roots.ToArray()) root.DestroyNow();
        ActiveScene = new Scene(BuildList[buildIndex], buildIndex);
        LoadCount++;
        runtime.SceneSource.Build(ActiveScene);
        runtime.RaiseSceneLoaded(ActiveScene);
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests).</summary>
    internal void SwitchNow(int buildIndex) => Switch(buildIndex);
}
