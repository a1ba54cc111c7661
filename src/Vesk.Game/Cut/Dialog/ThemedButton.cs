using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// Gives a button built from the dialog button template its theme's look and a label, so scene
/// files name the theme instead of repeating its sprite and colours.
/// </summary>
public sealed class ThemedButton : Component
{
    public ButtonTheme Theme { get; set; } = ButtonTheme.No;
    public string Label { get; set; } = "";

    protected override void OnBuilt() => new VeskButton(GameObject).setTheme(Theme, Label);
}
