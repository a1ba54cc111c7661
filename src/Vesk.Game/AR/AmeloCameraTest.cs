/*
 * Switches an AmeloCamera's face correction and starts test clips on that same script's animator.
 * Start wires both buttons, then runs the on handler, so the flag and the caption agree from the
 * first frame.
 */
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.UI;

namespace Vesk.AR;

/// <summary>Debug panel of the face correction: switch it on and off, play the two test clips.</summary>
public sealed class AmeloCameraTest : Component
{
    public AmeloCamera? m_ameloCameraScript { get; set; }
    public Text? m_text { get; set; }

    /// <summary>The panel's buttons: correction on, correction off.</summary>
    public Button? m_onButton { get; set; }
    public Button? m_offButton { get; set; }

    protected override void Start()
    {
        m_onButton?.OnClick.AddListener(OnHoseiOn);
        m_offButton?.OnClick.AddListener(OnHoseiOff);
        OnHoseiOn();
    }

    public void OnHoseiOn()
    {
        if (m_ameloCameraScript is not null) m_ameloCameraScript.m_fOn = true;
        if (m_text is not null) m_text.Value = "アニメ補正あり";
    }

    public void OnHoseiOff()
    {
        // Off does not stop the camera script: it goes on posing the face each frame, but at the
        // fixed time 0.5.
        if (m_ameloCameraScript is not null) m_ameloCameraScript.m_fOn = false;
        if (m_text is not null) m_text.Value = "アニメ補正なし";
    }

    public void OnPlayMotion() => Play("TestAnime", "Base Layer");

    public void OnPlayFaceMotion() => Play("FaceAnime", "FaceLayer");

    private void Play(string state, string layer)
    {
        if (m_ameloCameraScript?.animator is not { } animator) return;
        // The index is looked up by layer name; a negative one is logged and nothing is played.
        var index = animator.LayerIndex(layer);
        if (index < 0) Log.Error($"[AmeloCameraTest]: the model has no layer {layer}");
        else animator.Play(state, index);
    }
}
