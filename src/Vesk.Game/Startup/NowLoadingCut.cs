/*
 * Runs a background scene load as a cut, with a panel on top while it lasts. The constructor
 * builds the panel hidden, the first frame shows it and starts the load, and each update copies
 * the progress to the slider until the finished load ends the cut. Removing the cut destroys the
 * panel. A separate component toggles its own object for other waits.
 */
using System.Numerics;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>Loads a scene in the background behind the loading panel, whose slider follows the load.</summary>
public class NowLoadingCut : CutInterface
{
    public const string PanelTemplate = "Title/Prefabs/NowLoadingPanel";

    public SceneObject? panel;
    public Slider? sldProgressBar;
    public SceneLoadOperation? async;
    public int next;

    public NowLoadingCut(SceneObject trg_panel, int next_id)
    {
        next = next_id;
        panel = GameRuntime.Running.Resources.Instantiate(PanelTemplate, trg_panel);
        // Without a panel or slider the scene still loads, since later steps check both for null.
        if (panel is null) return;
        panel.LocalPosition = Vector3.Zero;
        panel.LocalScale = Vector3.One;
        panel.SetActive(false);
        sldProgressBar = panel.Find("Slider")?.GetComponent<Slider>();
        if (sldProgressBar is null) return;
        sldProgressBar.AcceptsInput = false;
        sldProgressBar.MinValue = 0;
        sldProgressBar.MaxValue = 1;
        sldProgressBar.Value = 0;
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        panel?.SetActive(true);
        async = GameRuntime.Running.Scenes.LoadSceneAsync(next);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (async is null) return;
        // The bar is full once progress reaches 0.9: 0.45 shows as half, and anything above 0.9 is
        // clamped to 1.
        if (sldProgressBar is not null) sldProgressBar.Value = Math.Clamp(async.Progress / 0.9f, 0f, 1f);
        if (async.IsDone) setCutEnd(true);
    }

    public override void onRemove()
    {
        panel?.Destroy();
        base.onRemove();
    }
}

/// <summary>Shows or hides its own object (the loading indicator of pages that wait for the server).</summary>
public sealed class NowLoading : Component
{
    public void Show()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
