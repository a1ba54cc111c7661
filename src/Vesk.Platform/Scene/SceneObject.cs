using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// One node of a scene: a name, an own active flag, ordered children, a local transform and
/// components. UI objects also carry a <see cref="RectTransform"/>; their local position is then
/// derived from the anchored position.
/// </summary>
public sealed class SceneObject
{
    /// <summary>Size of the portrait canvas in canvas units.</summary>
    public static readonly Vector2 CanvasSize = new(640, 1136);

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private float localZ;
    private bool activeSelf = true;

    /// <summary>Creates a root object in the current runtime's active scene (if there is one).</summary>
    public SceneObject(string name) : this(name, null, isUi: false) { }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>, or as a scene root when it is null.</summary>
    public SceneObject(string name, SceneObject? parent, bool isUi = true)
    {
        Name = name;
        if (isUi) Rect = new RectTransform(this);
        if (parent is not null)
        {
            parent.children.Add(this);
            Parent = parent;
            Scene = parent.Scene;
        }
        else
        {
            GameRuntime.Current?.Scenes.ActiveScene.AddRoot(this);
        }
    }

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public RectTransform? Rect { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active) => activeSelf = active;

    /// <summary>Gives a plain object a rectangle (used by the scene loader for UI nodes).</summary>
    public RectTransform EnsureRect() => Rect ??= new RectTransform(this);

    public Vector3 LocalPosition
    {
        get
        {
            if (Rect is null) return localPosition;
            var p = Rect.AnchorReference + Rect.AnchoredPosition;
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            if (Rect is null)
            {
                localPosition = value;
                return;
            }
            Rect.AnchoredPosition = new Vector2(value.X, value.Y) - Rect.AnchorReference;
            localZ = value.Z;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z).</summary>
    public Vector3 LocalEulerAngles { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Scene?.MoveRoot(this, index);
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this object under <paramref name="newParent"/> (last child), keeping its local values.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        var keep = LocalPosition;
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetScene(newParent.Scene);
        }
        else
        {
            GameRuntime.Current?.Scenes.ActiveScene.AddRoot(this);
        }
        LocalPosition = keep;
    }

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetScene(scene);
    }

    /// <summary>Looks up a descendant by a "/"-separated path of child names (inactive children included).</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in node.children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds an active object by name in the loaded scenes; null when there is none.</summary>
    public static SceneObject? FindByName(string name) => GameRuntime.Running.Scenes.FindActiveByName(name);

    /// <summary>Resolves a path whose first segment is a root object's name in the loaded scenes.</summary>
    public static SceneObject? FindPath(string path) => GameRuntime.Running.Scenes.FindPath(path);

    /// <summary>The "/"-separated path from the root to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (DestroyPending || IsDestroyed) return;
        DestroyPending = true;
        var runtime = GameRuntime.Current;
        if (runtime is null) DestroyNow();
        else runtime.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var c in children.ToArray()) c.DestroyNow();
        foreach (var c in components.ToArray()) c.DestroyInternal();
        IsDestroyed = true;
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null) throw new InvalidOperationException("Only root objects can be kept across scenes");
        GameRuntime.Running.Scenes.MoveToPersistent(this);
    }

    /// <summary>Local-to-parent affine matrix of the 2D drawing: scale, z rotation, translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                   * Matrix3x2.CreateRotation(LocalEulerAngles.Z * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local-to-canvas matrix (canvas units, origin lower left, y up).</summary>
    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The centre of this object's rectangle (or its origin) in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var local = Vector2.Zero;
            if (Rect is not null)
            {
                var (min, max) = Rect.LocalRect;
                local = (min + max) / 2;
            }
            return Vector2.Transform(local, WorldMatrix);
        }
    }

    public override string ToString() => Path;
}
