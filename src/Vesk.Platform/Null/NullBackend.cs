using Vesk.Platform.Audio;

namespace Vesk.Platform.Null;

/// <summary>No window, no GPU, no sound: the runtime runs frame by frame for tests.</summary>
public sealed class NullBackend : IGameBackend
{
    public int RenderCount { get; private set; }
    public bool CloseRequested { get; set; }
    public SilentAudioOutput SilentAudio { get; } = new();
    public IAudioOutput Audio => SilentAudio;

    public void PollInput(InputState input) { }

    public void Render(GameRuntime runtime) => RenderCount++;
}
