using System.Numerics;
using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// The keys that act on screens, in one place: Esc (back / close), Enter (the front dialog's
/// default button, or the focused control), Tab (shows and moves a visible focus between the
/// controls of the front dialog, or of the screen; then the arrow keys move it too) and Space
/// (press the focused control).
/// Dialogs and pages register what Esc and Enter do; the registration drawn in front of the others,
/// on the canvas and not covered gets the keys, so a page parked off-screen or hidden behind a dialog
/// does not. Focus reaches only what a tap could reach and the player can see (<see cref="KeyReach"/>).
/// </summary>
public sealed class KeyCommands
{
    private readonly GameRuntime runtime;
    private readonly List<Registration> registrations = new();

    /// <summary>Focuses taken away by what opened in front of them, the latest last; the focus goes back when they show again.</summary>
    private readonly List<Selectable> covered = new();
    private ListSearch? search;

    internal KeyCommands(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The control the keyboard acts on, shown with a frame; null until Tab or an arrow key is pressed.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>
    /// Registers a dialog or a page: <paramref name="scope"/> is its object (it takes keys only while
    /// active and on the canvas), <paramref name="back"/> runs on Esc, <paramref name="submit"/> on
    /// Enter; with <paramref name="holdsFocus"/> Tab moves only between the controls below the scope.
    /// Disposing the result ends the registration; a destroyed scope ends it too.
    /// </summary>
    public IDisposable Register(SceneObject scope, Action? back, Action? submit = null, bool holdsFocus = false)
    {
        var r = new Registration(this, scope, back, submit, holdsFocus);
        registrations.Add(r);
        return r;
    }

    /// <summary>The registration that takes the keys now, if any.</summary>
    public SceneObject? Front => FindFront(runtime.Events)?.Scope;

    /// <param name="editing">The field that had the keyboard when the frame began (its Enter ends the editing only).</param>
    internal void Process(InputState input, EventSystem events, InputField? editing)
    {
        registrations.RemoveAll(r => r.Scope.IsDestroyed);
        if (search is not null && (input.PointerPressed || input.WasPressed(Key.Escape))) search = null;
        if (search is not null) SearchOn(events);
        if (input.PointerPressed)
        {
            Focused = null;
            covered.Clear();
        }
        else if (Focused is not null && !KeyReach.Reachable(Focused, events))
        {
            covered.Add(Focused);
            Focused = null;
        }
        else if (Focused is null && search is null && covered.Count > 0) Uncover(events);
        var field = events.Focused ?? editing;
        if (input.WasPressed(Key.Tab)) Move(input.Shift ? -1 : 1, events);
        // The arrow keys move a focus that Tab has shown; before that they belong to the screen (the match's hands).
        if (field is null && Focused is Slider slider)
        {
            // On a slider Left and Right change the value by a tenth of its range; Up and Down move on.
            var step = (input.WasPressed(Key.Right) ? 1 : 0) - (input.WasPressed(Key.Left) ? 1 : 0);
            if (step != 0) slider.Value += step * SliderStep(slider);
            if (input.WasPressed(Key.Up)) Move(-1, events);
            if (input.WasPressed(Key.Down)) Move(1, events);
        }
        else if (field is null && Focused is not null)
        {
            if (input.WasPressed(Key.Up) || input.WasPressed(Key.Left)) Move(-1, events);
            if (input.WasPressed(Key.Down) || input.WasPressed(Key.Right)) Move(1, events);
            if (input.WasPressed(Key.Space) && Focused is not null) Press(Focused);
        }
        if (input.WasPressed(Key.Escape))
        {
            if (field is not null) events.SetFocus(null);
            FindFront(events)?.Back?.Invoke();
        }
        else if (input.WasPressed(Key.Enter) && field is null)
        {
            // A field whose editing has ended hands Enter on to the dialog (a name entered, then 登録する).
            if (Focused is not null and not InputField) Press(Focused);
            else if (FindFront(events)?.Submit is { } submit) submit();
            else if (Focused is not null) Press(Focused);
        }
    }

    private Registration? FindFront(EventSystem events)
    {
        Registration? front = null;
        var bestOrder = -1;
        var order = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var next = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                Number(root, order, ref next);
        foreach (var r in registrations)
        {
            if (!order.TryGetValue(r.Scope, out var at) || at < bestOrder) continue;
            if (r.Scope.Rect is null ? OnCanvas(r.Scope) : KeyReach.Uncovered(r.Scope, events, hit => Within(hit, r.Scope))) (front, bestOrder) = (r,
                at);
        }
        return front;
    }

    private static void Number(SceneObject o, Dictionary<SceneObject, int> order, ref int next)
    {
        if (!o.ActiveInHierarchy) return;
        order[o] = next++;
        foreach (var c in o.Children) Number(c, order, ref next);
    }

    private void Move(int step, EventSystem events)
    {
        var front = FindFront(events);
        var candidates = TabStops.InReadingOrder(Roots(front), events);
        if (candidates.Count == 0) return;
        var at = Focused is null ? -1 : candidates.IndexOf(Focused);
        var index = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        if (step > 0 && ListSearch.Between(Roots(front), at < 0 ? null : Focused, candidates[index], at >= 0 && index <= at, events,
            TabStops.Place) is { } list)
        {
            search = new ListSearch(list, candidates[index]);
            Focused = null;
            return;
        }
        FocusOn(candidates[index], events);
    }

    /// <summary>Gives the focus back to the latest covered control that shows again; those covered after it are forgotten.</summary>
    private void Uncover(EventSystem events)
    {
        covered.RemoveAll(c => c.IsDestroyed);
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            if (!KeyReach.Reachable(covered[i], events)) continue;
            var back = covered[i];
            covered.RemoveRange(i, covered.Count - i);
            FocusOn(back, events);
            return;
        }
        if (covered.Count > 4) covered.RemoveRange(0, covered.Count - 4);
    }

    private void FocusOn(Selectable s, EventSystem events)
    {
        Focused = s;
        KeyReach.ScrollIntoView(s);
        Log.Info($"[Keys]: focus {s.GameObject.Path}");
        if (s is InputField f) f.Focus();
        else if (events.Focused is not null) events.SetFocus(null);
    }

    private IEnumerable<SceneObject> Roots(Registration? front) =>
        front is { HoldsFocus: true } ? [front.Scope] : runtime.Scenes.LoadedScenes.SelectMany(scene => scene.Roots);

    private void SearchOn(EventSystem events)
    {
        var (done, found) = search!.Step(events, scope => TabStops.InReadingOrder([scope], events));
        if (!done) return;
        search = null;
        if (found is not null) FocusOn(found, events);
    }

    private static float SliderStep(Slider s) => Math.Max(s.WholeNumbers ? 1f : 0f, Math.Abs(s.MaxValue - s.MinValue) / 10f);

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool OnCanvas(SceneObject o)
    {
        var c = TabStops.Centre(o);
        return c.X >= 0 && c.Y >= 0 && c.X <= SceneObject.CanvasSize.X && c.Y <= SceneObject.CanvasSize.Y;
    }

    private static void Press(Selectable s)
    {
        var centre = TabStops.Centre(s.GameObject);
        if (s is InputField f) f.Focus();
        else s.OnTap(centre);
    }

    private sealed class Registration(KeyCommands owner, SceneObject scope, Action? back, Action? submit, bool holdsFocus) : IDisposable
    {
        public SceneObject Scope { get; } = scope;
        public Action? Back { get; } = back;
        public Action? Submit { get; } = submit;
        public bool HoldsFocus { get; } = holdsFocus;

        public void Dispose() => owner.registrations.Remove(this);
    }
}
