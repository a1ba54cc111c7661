using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// Synthetic input for tests and scripted runs: taps at canvas points or at objects, typed text
/// and keys. Each queued action is played into one frame, after the backend's own input.
/// </summary>
public sealed class InputInjector
{
    private readonly Queue<Action<InputState>> frames = new();

    public bool IsIdle => frames.Count == 0;

    /// <summary>A press and a release at one canvas point, in the next frame.</summary>
    public void TapAt(Vector2 point) => frames.Enqueue(input =>
    {
        input.PointerPosition = point;
        input.PointerPressed = true;
        input.PointerReleased = true;
        input.PointerHeld = false;
    });

    /// <summary>A press at one point, a drag over <paramref name="steps"/> frames, and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        frames.Enqueue(input =>
        {
            input.PointerPosition = from;
            input.PointerPressed = true;
            input.PointerHeld = true;
        });
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            frames.Enqueue(input =>
            {
                input.PointerPosition = p;
                input.PointerHeld = true;
            });
        }
        frames.Enqueue(input =>
        {
            input.PointerPosition = to;
            input.PointerHeld = false;
            input.PointerReleased = true;
        });
    }

    public void Type(string text) => frames.Enqueue(input => input.Type(text));

    public void PressKey(Key key, bool shift = false) => frames.Enqueue(input =>
    {
        input.PressKey(key);
        input.Shift |= shift;
    });

    public void Wheel(Vector2 at, float notches) => frames.Enqueue(input =>
    {
        input.PointerPosition = at;
        input.Wheel = notches;
    });

    internal void Apply(InputState input)
    {
        if (frames.Count > 0) frames.Dequeue()(input);
    }
}
