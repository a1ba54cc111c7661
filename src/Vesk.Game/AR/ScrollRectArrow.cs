/*
 * Turns arrow presses into a scroll velocity that Update applies to the list frame by frame.
 * SetArrow hooks a press relay onto each arrow; pressing sets m_scrollVelocity, negative for left
 * and positive for right, and releasing zeroes it. Update then moves the normalized position and
 * shows only the arrows that still have somewhere to scroll.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Vesk.AR;

/// <summary>A horizontally scrolling list with left and right arrows that scroll it while held.</summary>
public sealed class ScrollRectArrow : Component
{
    private sealed class ArrowPress : Component, IPointerDownHandler, IPointerUpHandler
    {
        public Action? Down;
        public Action? Up;
        public void OnPointerDown(System.Numerics.Vector2 canvasPoint) => Down?.Invoke();
        public void OnPointerUp(System.Numerics.Vector2 canvasPoint) => Up?.Invoke();
    }

    public SceneObject? m_arrowLeft { get; private set; }
    public SceneObject? m_arrowRight { get; private set; }
    public Button? m_arrowLeftBtn { get; private set; }
    public Button? m_arrowRightBtn { get; private set; }
    public float m_scrollVelocityPower { get; set; } = 1.0f;
    public float m_scrollVelocity { get; set; }

    /// <summary>The list this component scrolls (its own object's when unset).</summary>
    public ScrollRect? List { get; set; }

    private ScrollRect Scroll => List ??= GameObject.GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"{GameObject.Path} has no scroll view for its arrows");

    public void SetArrow(SceneObject? arrowLeft, SceneObject? arrowRight)
    {
        m_arrowLeft = arrowLeft;
        m_arrowRight = arrowRight;
        m_arrowLeftBtn = arrowLeft?.GetComponent<Button>();
        m_arrowRightBtn = arrowRight?.GetComponent<Button>();
        Bind(arrowLeft, () => m_scrollVelocity = -m_scrollVelocityPower);
        Bind(arrowRight, () => m_scrollVelocity = m_scrollVelocityPower);
    }

    private void Bind(SceneObject? arrow, Action down)
    {
        if (arrow is null) return;
        // An existing relay is reused, so calling SetArrow again replaces the callbacks instead of
        // stacking a second relay on the arrow.
        var press = arrow.GetComponent<ArrowPress>() ?? arrow.AddComponent<ArrowPress>();
        press.Down = down;
        press.Up = OnPointerUp;
    }

    public void OnPointerDown(float velocity) => m_scrollVelocity = velocity;

    public void OnPointerUp() => m_scrollVelocity = 0;

    protected override void Update()
    {
        var scroll = Scroll;
        if (m_scrollVelocity != 0)
        {
            // Velocity is in list fractions per second, whatever the content width: at power 1,
            // position 0.25 and a 0.02 s step give 0.27.
            var x = scroll.NormalizedPosition.X + m_scrollVelocity * (float)GameRuntime.StepSeconds;
            if (x < 0 || x > 1)
            {
                x = Math.Clamp(x, 0, 1);
                // Reaching an end also ends the motion: 0.99 plus 0.02 is clamped to 1 and the
                // velocity drops to 0, so a new press is needed to scroll again.
                m_scrollVelocity = 0;
            }
            scroll.NormalizedPosition = scroll.NormalizedPosition with { X = x };
        }
        var content = scroll.Content?.Rect?.Size.X ?? 0;
        var viewport = scroll.Viewport?.Rect?.Size.X ?? 0;
        var position = scroll.NormalizedPosition.X;
        // Content that fits needs no arrows; a missing content rect counts as width 0 and lands
        // here too.
        if (content <= viewport) Show(false, false);
        else if (position <= 0) Show(false, true);
        else if (position < 1) Show(true, true);
        else Show(true, false);
    }

    private void Show(bool left, bool right)
    {
        if (m_arrowLeft is not null && m_arrowLeft.ActiveSelf != left) m_arrowLeft.SetActive(left);
        if (m_arrowRight is not null && m_arrowRight.ActiveSelf != right) m_arrowRight.SetActive(right);
    }
}
