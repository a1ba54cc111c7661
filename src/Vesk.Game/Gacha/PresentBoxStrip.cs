using System.Numerics;
using Vesk.Platform.Services;
using static VeskProjectCode.Cut_GachaResultIntoro;
using BoxColor = VeskProjectCode.Cut_GachaResultIntoro.ScrollPresentBox.BoxColor;

namespace VeskProjectCode;

/// <summary>
/// The motion of the roll's strip of seven boxes, one frame at a time: full speed until the tap,
/// then from the next wrap a slow-down that always ends right after a wrap, a rest, and for a
/// feint one re-roll. Each wrap jumps the strip back one box pitch and moves every colour one box
/// to the left, so the colour given to the last box at the 13th wrap is the one that lands framed.
/// </summary>
public sealed class PresentBoxStrip
{
    public const float MOVE_SPEED = 50;
    public const float MIN_SPEED = 4;
    public const int STOP_SLIDE_NUM = 13;
    public const int REROLL_MAX = 1;
    public const int EFFECT_WAIT = 120;
    public const int BOX_COUNT = 7;

    /// <summary>What one frame did.</summary>
    public enum Step
    {
        Moved,
        Wrapped,
        Stopped,
        Resting,
        Rerolled,
        Finished,
    }

    private readonly IReadOnlyList<int> rates;
    private readonly IRandomSource random;

    public float now_speed;
    public float drag = 5f / 24f;
    public int cmpNum = BOX_COUNT;
    public int mvWidth;
    public int now_slidenum;
    public int now_frame;
    public int reroll_count;
    public bool is_buttonpush;
    public bool is_slowslide;
    public bool is_stop;
    public EFFECT_PATTERN effect;
    public Vector3 nowPos;

    /// <summary>The boxes' colours, left to right.</summary>
    public readonly BoxColor[] colors;

    public PresentBoxStrip(EFFECT_PATTERN effect, IReadOnlyList<int> rates, int mvWidth, Vector3 nowPos,
        IReadOnlyList<BoxColor> startColors, IRandomSource random)
    {
        if (startColors.Count != BOX_COUNT) throw new ArgumentException($"the strip has {BOX_COUNT} boxes, not {startColors.Count}",
            nameof(startColors));
        this.effect = effect;
        this.rates = rates;
        this.mvWidth = mvWidth;
        this.nowPos = nowPos;
        this.random = random;
        colors = startColors.ToArray();
        reroll_count = HasReroll(effect) ? REROLL_MAX : 0;
    }

    /// <summary>True once the stop that follows is the last one (no re-roll left).</summary>
    public bool IsFinalRoll => reroll_count == 0;

    /// <summary>The player's tap; only the first counts (false for later ones).</summary>
    public bool stopRoll()
    {
        if (is_buttonpush) return false;
        is_stop = false;
        now_slidenum = 0;
        now_frame = 0;
        is_buttonpush = true;
        is_slowslide = false;
        return true;
    }

    public Step Update()
    {
        if (is_stop) return Rest();
        now_speed = is_slowslide ? Math.Max(now_speed - drag, MIN_SPEED) : MOVE_SPEED;
        nowPos.X -= now_speed;
        if (nowPos.X >= 0) return Step.Moved;

        Wrap();
        if (now_speed > MIN_SPEED) return Step.Wrapped;
        now_speed = 0;
        is_stop = true;
        return Step.Stopped;
    }

    /// <summary>Starts the roll again after a feint; the tap stays recorded, so it slows from its first wrap.</summary>
    public void resetSlide()
    {
        is_slowslide = false;
        is_stop = false;
        now_slidenum = 0;
        now_frame = 0;
    }

    private void Wrap()
    {
        nowPos.X = mvWidth;
        for (var i = 0; i < BOX_COUNT - 1; i++) colors[i] = colors[i + 1];
        var next = ScrollPresentBox.setRateColor(rates, random);
        if (is_buttonpush)
        {
            is_slowslide = true;
            now_slidenum++;
            if (effect == EFFECT_PATTERN.All_Rainbow)
            {
                if (now_slidenum >= 6) next = IsFinalRoll ? BoxColor.Rainbow : BoxColor.White;
            }
            else if (now_slidenum == STOP_SLIDE_NUM) next = ScrollPresentBox.getPatternBoxColor(effect, IsFinalRoll);
        }
        colors[BOX_COUNT - 1] = next;
    }

    private Step Rest()
    {
        now_frame++;
        if (now_frame <= EFFECT_WAIT) return Step.Resting;
        if (IsFinalRoll) return Step.Finished;
        resetSlide();
        reroll_count--;
        return Step.Rerolled;
    }
}
