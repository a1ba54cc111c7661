using System.Numerics;
using Strata.Cut_SimpleTemplate;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Strata.Cut_ScreenEffect;

/// <summary>
/// A timed cut that draws on the full-screen overlay "(AutoCreate)EffectPanel", the last child of
/// the object "Canvas". All effects of a scene share one overlay; it goes away with its scene and
/// the first effect built in the next scene makes a fresh one.
/// </summary>
public abstract class ScreenEffectTemplate : SimpleTimeoutCut
{
    public const string OverlayName = "(AutoCreate)EffectPanel";

    protected ScreenEffectTemplate(int time) : base(time) => EnsureOverlay();

    /// <summary>The overlay shared by every effect of the running game, or null when there is no canvas.</summary>
    public static Image? effectPanel => VeskProjectCode.GameSession.Current.Shared.EffectOverlay;

    private static void Share(Image overlay) => VeskProjectCode.GameSession.Current.Shared.EffectOverlay = overlay;

    private void EnsureOverlay()
    {
        var canvas = SceneObject.FindByName("Canvas");
        if (canvas is null)
        {
            Log.Error("[" + GetType().Name + "]:Canvas object is not found!");
            return;
        }
        // An overlay left from an unloaded scene is destroyed with it (or, while the load is under way, belongs to the old scene).
        var shared = effectPanel;
        if (shared is not null && !shared.GameObject.IsDestroyed && shared.GameObject.Scene == canvas.Scene) return;

        var panel = new SceneObject(OverlayName, canvas);
        panel.SetActive(false);
        var image = panel.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0f);
        panel.Rect!.Stretch();
        panel.LocalPosition = Vector3.Zero;
        panel.LocalScale = Vector3.One;
        Share(image);
    }
}
