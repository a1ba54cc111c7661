using System.Numerics;
using System.Reflection;
using Vesk.Platform.Models;
using Vesk.Platform.Packs;
using Vesk.Platform.UI;

namespace Vesk.Platform.Animation;

/// <summary>
/// Plays the states of a controller on the object's tree: each layer has one current state whose
/// clip advances by 1/60 s × speed per frame, after the updates and routines. Clip events call a
/// method of that name (taking an int, or nothing) on the object's components. A clip that does
/// not loop stops at its end: its last frame stays, <see cref="NormalizedTime"/> stays 1 and
/// <see cref="StateEnded"/> is raised once. Sprite tracks take their sprites by name from
/// <see cref="SpriteSource"/>, else from the loaded packs, else from the built-in resources; each
/// name is looked up once.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerState
    {
        public required LayerData Data;
        public StateData? State;
        public float Time;
        public bool EndRaised;
    }

    // Frame steps of 1/60 s do not add up exactly to a key's time; a key this close counts as reached.
    private const float TimeTolerance = 1e-4f;

    private readonly List<LayerState> layers = new();
    private readonly HashSet<string> triggers = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<TrackData> reported = new();
    private AnimatorController? controller;
    private Func<string, Sprite?>? spriteSource;

    /// <summary>Resource path of the controller file.</summary>
    public string Controller { get; set; } = "";

    public float Speed { get; set; } = 1f;

    public AnimatorController? Loaded => controller;

    /// <summary>Where sprite tracks get their sprites by name; when null, the loaded packs and then the built-in resources.</summary>
    public Func<string, Sprite?>? SpriteSource
    {
        get => spriteSource;
        set
        {
            spriteSource = value;
            sprites.Clear();
        }
    }

    /// <summary>Raised when a clip that does not loop reaches its end: the layer's index and the state's name.</summary>
    public event Action<int, string>? StateEnded;

    protected internal override void Awake() => GameRuntime.Running.Animators.Add(this);

    protected internal override void Start()
    {
        if (controller is null && Controller.Length > 0)
            Use(GameRuntime.Running.Packs.Find<AnimatorController>(Controller) ?? GameRuntime.Running.Resources.LoadAnimator(Controller));
    }

    /// <summary>
    /// Uses a controller whose sprites come from <paramref name="source"/>, looking every one of
    /// them up now so that no frame change waits for a picture to load.
    /// </summary>
    public void Use(AnimatorController? c, Func<string, Sprite?> source)
    {
        SpriteSource = source;
        if (c is not null)
            foreach (var name in c.SpriteNames) SpriteNamed(name);
        Use(c);
    }

    /// <summary>Uses a controller directly (tests and code-built objects).</summary>
    public void Use(AnimatorController? c)
    {
        controller = c;
        layers.Clear();
        reported.Clear();
        if (c is null) return;
        foreach (var l in c.Layers)
            layers.Add(new LayerState { Data = l, State = l.States.FirstOrDefault(s => s.Name == l.Default) });
        Evaluate(0);
    }

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0 || layer >= layers.Count) return;
        var l = layers[layer];
        var s = l.Data.States.FirstOrDefault(x => x.Name == state);
        if (s is null)
        {
            Log.Error($"[Animator]: {GameObject.Path} has no state {state} in layer {l.Data.Name}");
            return;
        }
        l.State = s;
        l.Time = normalizedTime * ClipOf(s)?.Length ?? 0;
        l.EndRaised = false;
        Apply(l, l.Time);
    }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>The index of the layer of that name, or −1.</summary>
    public int LayerIndex(string name) => layers.FindIndex(l => l.Data.Name == name);

    public string? CurrentState(int layer = 0) => layer < layers.Count ? layers[layer].State?.Name : null;

    public bool IsInState(string name, int layer = 0) => CurrentState(layer) == name;

    /// <summary>Progress through the current state's clip: 0 at its start, 1 at its end (looping clips keep counting).</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer >= layers.Count || layers[layer].State is not { } s) return 0;
        var length = ClipOf(s)?.Length ?? 0;
        return length > 0 ? layers[layer].Time / length : 1;
    }

    /// <summary>Length in seconds of the current state's clip (0 without one), at speed 1.</summary>
    public float CurrentLength(int layer = 0) =>
        layer < layers.Count && layers[layer].State is { } s ? ClipOf(s)?.Length ?? 0 : 0;

    /// <summary>Whether the current state's clip does not loop and has reached its end.</summary>
    public bool HasEnded(int layer = 0)
    {
        if (layer >= layers.Count || layers[layer].State is not { } s || ClipOf(s) is not { } clip) return false;
        return !clip.Loop && layers[layer].Time >= clip.Length;
    }

    private ClipData? ClipOf(StateData s) =>
        s.Clip is not null && controller is not null && controller.Clips.TryGetValue(s.Clip, out var c) ? c : null;

    internal void Evaluate(float dt)
    {
        if (!IsActiveAndEnabled || controller is null) return;
        for (var index = 0; index < layers.Count; index++)
        {
            var l = layers[index];
            TakeTransition(l);
            if (l.State is not { } state) continue;
            var clip = ClipOf(state);
            var before = l.Time;
            l.Time += dt * Speed * state.Speed;
            if (clip is not null)
            {
                if (!clip.Loop && l.Time >= clip.Length - TimeTolerance) l.Time = clip.Length;
                FireEvents(clip, before, l.Time);
                if (!clip.Loop && l.Time >= clip.Length && !l.EndRaised)
                {
                    l.EndRaised = true;
                    StateEnded?.Invoke(index, state.Name);
                    if (state.Next is { } next && l.Data.States.FirstOrDefault(s => s.Name == next) is { } n)
                    {
                        Apply(l, clip.Length);
                        l.State = n;
                        l.Time = 0;
                        l.EndRaised = false;
                    }
                }
            }
            Apply(l, l.Time);
        }
        triggers.Clear();
    }

    private void TakeTransition(LayerState l)
    {
        foreach (var t in l.Data.Transitions)
        {
            if (t.From != "*" && t.From != l.State?.Name) continue;
            var fires = t.Trigger is not null ? triggers.Contains(t.Trigger) : t.Parameter is not null && GetFloat(t.Parameter) > t.Above;
            if (!fires || l.Data.States.FirstOrDefault(s => s.Name == t.To) is not { } to) continue;
            if (to == l.State && t.Trigger is null) continue;
            l.State = to;
            l.Time = 0;
            l.EndRaised = false;
            return;
        }
    }

    /// <summary>Raises the events whose time lies in (from, to]; an event at 0 also fires when the clip starts.</summary>
    private void FireEvents(ClipData clip, float from, float to)
    {
        if (clip.Events.Count == 0 || clip.Length <= 0) return;
        var firstLap = clip.Loop ? (int)MathF.Floor(from / clip.Length) : 0;
        var lastLap = clip.Loop ? (int)MathF.Floor(to / clip.Length) : 0;
        for (var lap = firstLap; lap <= lastLap; lap++)
            foreach (var e in clip.Events)
            {
                var at = e.Time + lap * clip.Length;
                if ((at > from && at <= to) || (at == 0 && from == 0 && to > 0)) Call(e);
            }
    }

    private void Call(EventData e)
    {
        foreach (var c in GameObject.Components)
        {
            var type = c.GetType();
            var withInt = type.GetMethod(e.Function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
            if (withInt is not null) { withInt.Invoke(c, [e.Argument]); return; }
            var bare = type.GetMethod(e.Function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (bare is not null) { bare.Invoke(c, null); return; }
        }
        Log.Error($"[Animator]: no method {e.Function} for an event on {GameObject.Path}");
    }

    private void Apply(LayerState l, float time)
    {
        if (l.State is null || ClipOf(l.State) is not { } clip) return;
        var t = clip.Loop && clip.Length > 0 ? time % clip.Length : Math.Min(time, clip.Length);
        if (clip.Loop && clip.Length - t <= TimeTolerance) t = 0;
        if (GameObject.GetComponent<ModelRenderer>() is { } model) model.SetLayer(layers.IndexOf(l), l.State.Clip, t, l.Data.Additive);
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? GameObject : GameObject.Find(track.Path);
            if (target is null)
            {
                Report(track, $"no object {track.Path} below {GameObject.Path} for the {track.Property} track of state {l.State.Name}");
                continue;
            }
            if (track.IsSpriteTrack) SetSprite(target, track, t);
            else if (track.Keys.Count > 0) Set(target, track.Property, Sample(track.Keys, t));
        }
    }

    private void SetSprite(SceneObject target, TrackData track, float t)
    {
        if (target.GetComponent<Image>() is not { } image)
        {
            Report(track, $"{target.Path} has no image for a sprite track");
            return;
        }
        var keys = track.SpriteKeys;
        var shown = 0;
        while (shown + 1 < keys.Count && keys[shown + 1].Time <= t + TimeTolerance) shown++;
        var sprite = SpriteNamed(keys[shown].Sprite);
        if (sprite is not null && image.Sprite != sprite) image.Sprite = sprite;
    }

    private Sprite? SpriteNamed(string name)
    {
        if (sprites.TryGetValue(name, out var cached)) return cached;
        Sprite? sprite;
        if (spriteSource is not null)
        {
            sprite = spriteSource(name);
            if (sprite is null) Log.Error($"[Animator]: sprite {name} not found for {GameObject.Path}");
        }
        else
        {
            var runtime = GameRuntime.Running;
            sprite = runtime.Packs.Find<Sprite>(name) ?? runtime.Resources.LoadSprite(name);
        }
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Logs a track's fault once per controller, not every frame.</summary>
    private void Report(TrackData track, string message)
    {
        if (reported.Add(track)) Log.Error($"[Animator]: {message}");
    }

    private static float Sample(List<float[]> keys, float t)
    {
        if (t <= keys[0][0]) return keys[0][1];
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i][0]) continue;
            var (t0, v0, t1, v1) = (keys[i - 1][0], keys[i - 1][1], keys[i][0], keys[i][1]);
            return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
        }
        return keys[^1][1];
    }

    private static void Set(SceneObject o, string property, float v)
    {
        switch (property)
        {
            case "x": o.LocalPosition = o.LocalPosition with { X = v }; break;
            case "y": o.LocalPosition = o.LocalPosition with { Y = v }; break;
            case "scale": o.LocalScale = new Vector3(v, v, 1); break;
            case "scaleX": o.LocalScale = o.LocalScale with { X = v }; break;
            case "scaleY": o.LocalScale = o.LocalScale with { Y = v }; break;
            case "rotation": o.LocalEulerAngles = o.LocalEulerAngles with { Z = v }; break;
            case "active": o.SetActive(v >= 0.5f); break;
            case "alpha":
                if (o.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                else if (o.GetComponent<Graphic>() is { } g) g.Alpha = v;
                break;
            case "fill":
                if (o.GetComponent<Image>() is { } image) image.FillAmount = v;
                break;
        }
    }

    protected internal override void OnDestroy() => GameRuntime.Current?.Animators.Remove(this);
}
