using System.Numerics;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Strata.Cut_Dialog;

/// <summary>A bare panel "(AutoCreate)DialogPanel" on the canvas that closes, ending the cut, when the player taps.</summary>
public class Dialog : CutInterface
{
    public const string PanelName = "(AutoCreate)DialogPanel";

    public int w;
    public int h;
    public Image? dialogLayer;

    // A tap that opened the dialog (a button click) must not close it in the same frame.
    private long openedFrame = -1;

    public Dialog(int width, int height)
    {
        w = width;
        h = height;
        Open();
    }

    public void Open()
    {
        var canvas = SceneObject.FindByName("Canvas");
        if (canvas is null)
        {
            Log.Error("[" + GetType().Name + "]:Canvas object is not found!");
            return;
        }
        if (dialogLayer is not null && !dialogLayer.GameObject.IsDestroyed) return;
        var panel = new SceneObject(PanelName, canvas);
        panel.Rect!.SizeDelta = new Vector2(w, h);
        panel.LocalPosition = Vector3.Zero;
        panel.LocalScale = Vector3.One;
        dialogLayer = panel.AddComponent<Image>();
        openedFrame = GameRuntime.Running.Frame;
    }

    public void Close()
    {
        dialogLayer?.GameObject.Destroy();
        dialogLayer = null;
        flagEnd = true;
    }

    /// <summary>Only stores the size; an open panel keeps the size it was opened with.</summary>
    public void setSize(int width, int height)
    {
        w = width;
        h = height;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        var game = GameRuntime.Running;
        if (game.Input.PointerPressed && game.Frame != openedFrame) Close();
    }
}
