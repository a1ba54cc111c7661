using Strata.Cut;
using Vesk.Platform.UI;

namespace Strata.Cut_SimpleTemplate;

/// <summary>A cut that finishes when its button is clicked.</summary>
public class SimpleButtonClickOut : CutInterface
{
    public Button? targetBtn;

    public SimpleButtonClickOut(Button? setTarget) => setTargetButton(setTarget);

    public SimpleButtonClickOut() : this(null) { }

    /// <summary>Adds a click handler to <paramref name="setTarget"/> that ends this cut; no button, no handler.</summary>
    public void setTargetButton(Button? setTarget)
    {
        if (setTarget is null) return;
        targetBtn = setTarget;
        targetBtn.OnClick.AddListener(() =>
        {
            flagEnd = true;
            doClick();
        });
    }

    /// <summary>Called when the button has ended the cut.</summary>
    public virtual void doClick() { }
}
