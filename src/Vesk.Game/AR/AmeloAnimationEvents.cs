using Vesk.Platform;

namespace Vesk.AR;

/// <summary>Relays the heroine model's animation events (the voice cue of each motion) to the AR scene driver.</summary>
public sealed class AmeloAnimationEvents : Component
{
    public ARGame? m_arGame { get; set; }

    public void OnAnimationVoice(int i)
    {
        if (m_arGame is not null) m_arGame.OnAnimationVoice(i);
    }
}
