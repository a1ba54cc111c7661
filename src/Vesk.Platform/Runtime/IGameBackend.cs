using Vesk.Platform.Audio;

namespace Vesk.Platform;

/// <summary>What a window system gives the runtime: input for a frame and a way to draw it.</summary>
public interface IGameBackend
{
    /// <summary>Fills <paramref name="input"/> with what happened since the last frame.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the loaded scenes.</summary>
    void Render(GameRuntime runtime);

    /// <summary>The sound device, or a silent stand-in.</summary>
    IAudioOutput Audio { get; }

    /// <summary>True once the player has closed the window.</summary>
    bool CloseRequested { get; }
}
