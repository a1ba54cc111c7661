using System.Numerics;
using Strata.Cut_SimpleTemplate;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// What both panel controllers share: a cut bound to one panel below the scene's "ContentsPanel".
/// The panel is centred when the cut is added, shown when it becomes current, hidden when it
/// finishes and parked off screen when it is removed; the cut may end itself after a number of frames.
/// </summary>
public abstract class PanelCut : SimpleEffectCut
{
    public const string MasterName = "ContentsPanel";
    public const int FadeFrames = 120;
    public static readonly Vector3 ParkedPosition = new(-2000, 0, 0);

    public SceneObject? panel;
    public int nowFrame;
    public int maxFrame = -1;

    /// <summary>The shared root the panel paths start from.</summary>
    protected abstract SceneObject? Root { get; }

    public void setPanel(string object_name)
    {
        panel = Root?.Find(object_name);
        if (panel is null) Log.Error("[IPanelControll]!Error Panel Not Found! " + object_name);
    }

    /// <summary>Makes <paramref name="call"/> the only click handler of the button at <paramref name="obj_name"/> below the panel.</summary>
    public void setButton(Button? btn, string obj_name, Action call)
    {
        var button = FindBelow<Button>(obj_name);
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(call);
    }

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/> below the panel; a missing one is logged.</summary>
    public T? FindBelow<T>(string path) where T : class
    {
        var found = panel?.Find(path)?.GetComponent<T>();
        if (found is null) Log.Error($"[{GetType().Name}]: no {typeof(T).Name} at {panel?.Path ?? "(no panel)"}/{path}");
        return found;
    }

    public void setMaxFrame(int max) => maxFrame = max;

    public override void onCreate()
    {
        base.onCreate();
        if (panel is not null) panel.LocalPosition = Vector3.Zero;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (maxFrame < 0) return;
        if (nowFrame >= maxFrame)
        {
            flagEnd = true;
            nowFrame = maxFrame;
        }
        nowFrame++;
    }

    public override void postChange()
    {
        base.postChange();
        panel?.SetActive(true);
    }

    public override void preChange()
    {
        panel?.SetActive(false);
        base.preChange();
    }

    public override void onRemove()
    {
        if (panel is not null) panel.LocalPosition = ParkedPosition;
        base.onRemove();
    }

    /// <summary>The root kept in <paramref name="slot"/>, looked up again when the cached one went with its scene.</summary>
    protected static SceneObject? Cached(ref SceneObject? slot)
    {
        if (slot is null || slot.IsDestroyed) slot = SceneObject.FindByName(MasterName);
        return slot;
    }
}
