using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// Esc presses this button while it is on screen and nothing registered in front of it (a page's
/// back or close button: one line in its scene or template).
/// </summary>
public sealed class BackKey : Component
{
    private IDisposable? registration;

    protected internal override void Start()
    {
        var button = GameObject.GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"[Keys]: BackKey on {GameObject.Path} needs a Button");
            return;
        }
        registration = GameRuntime.Running.Keys.Register(GameObject, button.Click);
    }

    protected internal override void OnDestroy()
    {
        registration?.Dispose();
        registration = null;
    }
}
