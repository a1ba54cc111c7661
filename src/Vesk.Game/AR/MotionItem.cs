using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.UI;

namespace Vesk.AR;

/// <summary>One entry of the AR motion list: picture, button and label, and the motion id it plays.</summary>
public sealed class MotionItem : Component
{
    public int id { get; set; }
    public Image? m_image { get; set; }
    public Button? m_button { get; set; }
    public Text? m_text { get; set; }
    public Animator? m_animator { get; set; }

    public Image? image => m_image;
    public Button? button => m_button;
    public Text? text => m_text;

    protected override void Start() => BindMissing();

    /// <summary>Takes any missing picture, button and label from its own object (and below), the controller from the button.</summary>
    public void BindMissing()
    {
        m_image ??= GameObject.GetComponent<Image>();
        m_button ??= GameObject.GetComponentInChildren<Button>(true);
        m_text ??= GameObject.GetComponentInChildren<Text>(true);
        m_animator ??= m_button?.GameObject.GetComponent<Animator>();
    }

    public void SetNormalButton() => SetLook("Normal");

    public void SetNormalSelectedButton() => SetLook("NormalSelected");

    /// <summary>True while the entry shows as selected.</summary>
    public bool IsSelected => m_button?.NormalTrigger == "NormalSelected";

    private void SetLook(string trigger)
    {
        BindMissing();
        if (m_button is null) return;
        m_button.NormalTrigger = trigger;
        m_button.NormalTint = trigger == "NormalSelected" ? new Color(1f, 0.82f, 0.9f, 1) : Color.White;
        m_animator?.SetTrigger(trigger);
    }
}
