using System.Numerics;

namespace Vesk.Platform.UI;

/// <summary>Base of the controls that take taps: interactable flag and the pressed / disabled look.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the pressed and disabled looks; the object's own image when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Animation trigger names fired on state changes, when an animator listens.</summary>
    public string NormalTrigger { get; set; } = "Normal";
    public string PressedTrigger { get; set; } = "Pressed";
    public string DisabledTrigger { get; set; } = "Disabled";

    /// <summary>The last trigger fired; an animator on the object reads it.</summary>
    public string? LastTrigger { get; private set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Whether this control and every canvas group above it accept taps.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g is not null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The tint the renderer multiplies into the target graphic.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        LastTrigger = pressed ? PressedTrigger : Interactable ? NormalTrigger : DisabledTrigger;
    }

    internal virtual void OnPress(Vector2 point) { }

    internal virtual void OnTap(Vector2 point) { }
}

/// <summary>A button: ordered click handlers raised on a completed tap while interactable.</summary>
public sealed class Button : Selectable
{
    public ClickEvent OnClick { get; } = new();

    /// <summary>Raises the click handlers as a tap would (only while interactable).</summary>
    public void Click()
    {
        if (IsInteractableInHierarchy) OnClick.Invoke();
    }

    internal override void OnTap(Vector2 point) => OnClick.Invoke();
}

/// <summary>An on/off switch; toggles in one <see cref="ToggleGroup"/> exclude each other.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public ValueEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The object shown while on (a check mark).</summary>
    public SceneObject? Checkmark { get; set; }

    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { Checkmark?.SetActive(value); return; }
        isOn = value;
        Checkmark?.SetActive(value);
        if (value) Group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Start() => Checkmark?.SetActive(isOn);

    internal override void OnTap(Vector2 point)
    {
        if (isOn && Group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> members = new();
    public bool AllowSwitchOff { get; set; }

    public void Register(Toggle toggle)
    {
        if (!members.Contains(toggle)) members.Add(toggle);
        toggle.Group = this;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in members)
            if (t != on && t.IsOn) t.IsOn = false;
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging across the rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>The filled part, resized with the value (its anchor max follows the value).</summary>
    public SceneObject? FillRect { get; set; }

    /// <summary>The handle, moved with the value.</summary>
    public SceneObject? HandleRect { get; set; }

    /// <summary>When false the player cannot change the value; code still can.</summary>
    public bool AcceptsInput { get; set; } = true;

    public ValueEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect?.Rect is { } fill) fill.AnchorMax = new Vector2(n, fill.AnchorMax.Y);
        if (HandleRect?.Rect is { } handle)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }

    internal override void OnPress(Vector2 point) => SetFromPoint(point);

    private void SetFromPoint(Vector2 point)
    {
        if (!AcceptsInput || !IsInteractableInHierarchy || Rect is null) return;
        Matrix3x2.Invert(GameObject.WorldMatrix, out var inverse);
        var local = Vector2.Transform(point, inverse);
        var (min, max) = Rect.LocalRect;
        var t = max.X > min.X ? (local.X - min.X) / (max.X - min.X) : 0f;
        Value = MinValue + Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue);
    }

    public void OnBeginDrag(Vector2 canvasPoint) => SetFromPoint(canvasPoint);
    public void OnDrag(Vector2 canvasPoint, Vector2 delta) => SetFromPoint(canvasPoint);
    public void OnEndDrag(Vector2 canvasPoint) { }
}
