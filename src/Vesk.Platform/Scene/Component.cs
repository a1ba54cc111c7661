using System.Collections;

namespace Vesk.Platform;

/// <summary>
/// Behaviour attached to a scene object. Hooks: <see cref="Start"/> on the first frame the component
/// is active, <see cref="Update"/> every frame, <see cref="LateUpdate"/> after all updates and
/// routines, <see cref="OnDestroy"/> when the object goes away. Scene drivers are components.
/// </summary>
public abstract class Component
{
    public SceneObject GameObject { get; internal set; } = null!;
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public RectTransform? Rect => GameObject.Rect;

    /// <summary>Called once, right after the component has been attached.</summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// Called when a scene or template file that set values on this component has been built and
    /// its references resolved; values may come in any order, so work that needs them all goes here.
    /// </summary>
    protected internal virtual void OnBuilt() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDestroy() { }

    internal void OnAttached() => Awake();

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        GameRuntime.Current?.Routines.StopAll(this);
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Error($"[Runtime]: {GetType().Name}.OnDestroy on {GameObject.Path} failed: {e}");
        }
        IsDestroyed = true;
        GameObject.RemoveComponent(this);
    }

    /// <summary>Removes just this component at the end of the frame.</summary>
    public void Destroy()
    {
        var runtime = GameRuntime.Current;
        if (runtime is null) DestroyInternal();
        else runtime.QueueDestroy(this);
    }

    /// <summary>Runs <paramref name="routine"/> across frames, one step per frame, while this component lives.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var runtime = GameRuntime.Running;
        return runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => GameRuntime.Current?.Routines.StopAll(this);
}
