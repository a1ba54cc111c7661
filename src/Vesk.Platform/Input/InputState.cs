using System.Numerics;
using System.Text;

namespace Vesk.Platform;

public enum Key
{
    None, Backspace, Enter, Escape, Left, Right, Home, End, Delete, Tab, Up, Down, Space,

    /// <summary>Ctrl+A, Ctrl+C and Ctrl+X (Ctrl+V arrives as typed text).</summary>
    SelectAll, Copy, Cut,
}

/// <summary>What the player did during one frame: pointer (in canvas units, y up), wheel, typed text, keys.</summary>
public sealed class InputState
{
    private readonly StringBuilder typed = new();
    private readonly HashSet<Key> keys = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    public float Wheel { get; set; }

    /// <summary>The game window is in front and takes the keyboard (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;
    public string TypedText => typed.ToString();

    /// <summary>Shift is held (Tab with it moves the focus backwards).</summary>
    public bool Shift { get; set; }

    public bool Control { get; set; }

    /// <summary>Text the game copied this frame; the window puts it on the desktop's clipboard.</summary>
    public string? CopiedText { get; set; }
    public IReadOnlyCollection<Key> KeysPressed => keys;

    public void Type(string text) => typed.Append(text);
    public void PressKey(Key key) => keys.Add(key);
    public bool WasPressed(Key key) => keys.Contains(key);

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        typed.Clear();
        keys.Clear();
        Shift = false;
        Control = false;
    }
}
