using Vesk.Platform;
using Vesk.Platform.UI;

namespace Strata.Cut_ScreenEffect;

public enum FADETYPE
{
    /// <summary>From black to clear.</summary>
    IN = 0,

    /// <summary>From clear to black.</summary>
    OUT = 1,
}

/// <summary>
/// A full-screen fade from or to black over a number of frames on the shared overlay. Because a
/// fade out, the change of screen and the next fade in all happen within one frame's update, the
/// player never sees a flash of either screen between them.
/// </summary>
public class Cut_Fade : ScreenEffectTemplate
{
    public FADETYPE type;

    public Cut_Fade(FADETYPE set_type, int set_fadetime) : base(set_fadetime)
    {
        type = set_type;
        flagParallel = false;
    }

    public override void postChange()
    {
        base.postChange();
        if (effectPanel is not { } panel) return;
        panel.GameObject.SetActive(true);
        SetAlpha(panel, type == FADETYPE.IN ? 1f : 0f);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (effectPanel is not { } panel) return;
        // Without a positive fade time the fade jumps to its end on its only update.
        var progress = maxFrame > 0 ? nowFrame / (float)maxFrame : 1f;
        SetAlpha(panel, type == FADETYPE.IN ? 1f - progress : progress);
    }

    public override void preChange()
    {
        if (effectPanel is { } panel)
        {
            panel.GameObject.SetActive(false);
            SetAlpha(panel, type == FADETYPE.IN ? 0f : 1f);
        }
        base.preChange();
    }

    private static void SetAlpha(Image panel, float alpha) => panel.Color = Color.Black.WithAlpha(alpha);
}
