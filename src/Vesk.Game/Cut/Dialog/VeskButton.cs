using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public enum ButtonTheme
{
    Yes = 0,
    No = 1,
    Enable = 2,
}

/// <summary>
/// A button of the game's dialogs with one of three looks: <see cref="ButtonTheme.Yes"/> (pink),
/// <see cref="ButtonTheme.No"/> (white) and <see cref="ButtonTheme.Enable"/> (dimmed).
/// </summary>
public sealed class VeskButton
{
    public const string TemplatePath = "Title/Prefabs/DialogButtonTemplate";

    /// <summary>A theme's sprite, the label an empty text becomes, and the label colours that read on the sprite.</summary>
    private sealed record Look(string Sprite, string? DefaultLabel, string Label, string? Outline);

    private static readonly Dictionary<ButtonTheme, Look> Looks = new()
    {
        [ButtonTheme.Yes] = new("Title/UI_sprite/button_yes", "Yes", "#FFFFFF", "#C94A7A"),
        [ButtonTheme.No] = new("Title/UI_sprite/button_base", "No", "#E84E86", null),
        [ButtonTheme.Enable] = new("Title/UI_sprite/button_dim", null, "#FFFFFF", "#8E8898"),
    };

    public ButtonTheme theme = ButtonTheme.No;
    public Button? btnComponent;
    public Text? txtComponent;
    public Image? imgComponent;

    /// <summary>Wraps <paramref name="parent"/>: its button and image, and the text of its child "Text". Missing parts are logged.</summary>
    public VeskButton(SceneObject? parent)
    {
        gameObject = parent;
        if (parent is null) return;
        btnComponent = parent.GetComponent<Button>();
        txtComponent = parent.Find("Text")?.GetComponent<Text>();
        imgComponent = parent.GetComponent<Image>();
        if (btnComponent is null) Log.Error("btn null");
        if (txtComponent is null) Log.Error("txt null");
        if (imgComponent is null) Log.Error("img null");
        setTheme(ButtonTheme.No, "");
    }

    /// <summary>The wrapped scene object.</summary>
    public SceneObject? gameObject { get; }

    /// <summary>
    /// A new button from the dialog button template, labelled <paramref name="text"/> in the look of
    /// <paramref name="look"/>, with <paramref name="onClick"/> as its first click action. It stays
    /// hidden until a dialog places it.
    /// </summary>
    public static VeskButton FromTemplate(ButtonTheme look, string text, Action? onClick = null)
    {
        var resources = GameRuntime.Running.Resources;
        var obj = resources.Instantiate(TemplatePath);
        obj?.SetActive(false);
        var button = new VeskButton(obj);
        button.setTheme(look, text);
        if (onClick is not null) button.btnComponent?.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Sets the label and the theme's sprite; an empty label on a Yes or No button reads "Yes" or "No".</summary>
    public void setTheme(ButtonTheme set_theme, string set_text)
    {
        if (txtComponent is not null) txtComponent.Value = set_text;
        if (!Looks.TryGetValue(set_theme, out var look)) return;
        if (imgComponent is not null) imgComponent.Sprite = GameRuntime.Running.Resources.LoadSprite(look.Sprite);
        if (txtComponent is null) return;
        txtComponent.Color = Colour(look.Label);
        txtComponent.OutlineColor = look.Outline is null ? null : Colour(look.Outline);
        if (look.DefaultLabel is not null && txtComponent.Value.Length == 0) txtComponent.Value = look.DefaultLabel;
    }

    /// <summary>Whether the button wears the sprite of <paramref name="look"/> (its theme field keeps what it was made with).</summary>
    public bool Wears(ButtonTheme look) =>
        Looks.TryGetValue(look, out var l) && imgComponent?.Sprite?.Name == l.Sprite;

    private static Color Colour(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
