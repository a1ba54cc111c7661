using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// Makes a panel of a scene or template a dialog for the keys while it is shown: Esc presses its
/// <see cref="Back"/> button, Enter its <see cref="Submit"/> button, and Tab moves only between its
/// own controls while <see cref="HoldsFocus"/> (one line in the scene: <c>KeyDialog: { back: ./…/NoButton, submit: ./…/YesButton }</c>).
/// </summary>
public sealed class KeyDialog : Component
{
    public Button? Back { get; set; }
    public Button? Submit { get; set; }

    /// <summary>Tab stays among the panel's own controls (off for a screen that shares the keys with bars around it).</summary>
    public bool HoldsFocus { get; set; } = true;

    private IDisposable? registration;

    protected internal override void Start()
    {
        if (Back is null && Submit is null) Log.Error($"[Keys]: KeyDialog on {GameObject.Path} names neither a back nor a submit button");
        var (back, submit) = (Back, Submit);
        registration = GameRuntime.Running.Keys.Register(GameObject, back is null ? null : back.Click,
            submit is null ? null : submit.Click, holdsFocus: HoldsFocus);
    }

    protected internal override void OnDestroy()
    {
        registration?.Dispose();
        registration = null;
    }
}
