/*
 * Shows progress on a child slider and, where a "PercentText" child exists, as a whole percentage.
 * Both children are looked up on demand and then kept, so values can be set before Start has run.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>The progress bar of the title's download and log-in: the slider of the child "Slider", which the player cannot drag.</summary>
public sealed class ProgressBarScript : Component
{
    private Slider? slider;
    private Text? percent;

    /// <summary>
    /// A failed search is not remembered: the next read searches and logs the error again.
    /// </summary>
    public Slider? sld => slider ??= Find();

    protected override void Start() => _ = sld;

    public void setEnable(bool is_enable) => GameObject.SetActive(is_enable);

    public void setValue(float val)
    {
        if (sld is { } s) s.Value = val;
        percent ??= GameObject.Find("PercentText")?.GetComponent<Text>();
        if (percent is not null && sld is { } bar) percent.Value = (int)MathF.Round(bar.NormalizedValue * 100) + "%";
    }

    public void setValue(float val, float min, float max)
    {
        if (sld is { } s)
        {
            // The range goes in before the value, because the percentage is worked out from the
            // slider's normalized position.
            s.MinValue = min;
            s.MaxValue = max;
        }
        setValue(val);
    }

    private Slider? Find()
    {
        var found = GameObject.Find("Slider")?.GetComponent<Slider>();
        if (found is null) Log.Error("[ProgressBarScript]: no Slider below " + GameObject.Path);
        else found.AcceptsInput = false;
        return found;
    }
}
