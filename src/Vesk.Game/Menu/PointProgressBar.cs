using System.Globalization;
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// A bar with two captions and the text "now / max": the bar "HPProgressBar/Bar" fills the
/// fraction now ÷ max of its background, at most all of it.
/// </summary>
public sealed class PointProgressBar : Component
{
    public Text? txtLeft;
    public Text? txtRight;
    public Text? txtProgressNum;
    public Image? imgProgressBarBG;
    public Image? imgProgressBar;
    public int numNow;
    public int numMax;
    private bool found;

    protected override void Start() => FindElements();

    public void setNumber(int now, int max)
    {
        numMax = max;
        setNowNumber(now);
    }

    public void setMaxNumber(int number) => numMax = number;

    public void setNowNumber(int number)
    {
        FindElements();
        numNow = number;
        if (txtProgressNum is not null)
            txtProgressNum.Value = numNow.ToString(CultureInfo.InvariantCulture) + " / " + numMax.ToString(CultureInfo.InvariantCulture);
        if (imgProgressBar?.GameObject.Rect is { } rect) rect.AnchorMax = new Vector2(Fraction, 1);
    }

    /// <summary>How much of the background the bar fills: 0 … 1.</summary>
    public float Fraction => numMax > 0 ? Math.Clamp(numNow / (float)numMax, 0f, 1f) : 0f;

    public void setLeftText(string text)
    {
        FindElements();
        if (txtLeft is not null) txtLeft.Value = text;
    }

    public void setRightText(string text)
    {
        FindElements();
        if (txtRight is not null) txtRight.Value = text;
    }

    public void setEnable(bool s_enable) => GameObject.SetActive(s_enable);

    /// <summary>The elements are found on first use, so a bar can be set before its first frame.</summary>
    private void FindElements()
    {
        if (found) return;
        found = true;
        txtLeft = Get<Text>("TitleLeftText");
        txtRight = Get<Text>("TitleRightText");
        txtProgressNum = Get<Text>("HPProgressBar/Text");
        imgProgressBarBG = Get<Image>("HPProgressBar");
        imgProgressBar = Get<Image>("HPProgressBar/Bar");
    }

    private T? Get<T>(string path) where T : class
    {
        var c = GameObject.Find(path)?.GetComponent<T>();
        if (c is null) Log.Error($"[PointProgressBar]: no {typeof(T).Name} at {GameObject.Path}/{path}");
        return c;
    }
}
