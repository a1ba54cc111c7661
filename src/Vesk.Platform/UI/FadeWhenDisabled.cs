namespace Vesk.Platform.UI;

/// <summary>
/// Fades its object (through its canvas group) while the nearest button or toggle above it cannot
/// be pressed, so the pictures and texts of a disabled row look as disabled as the row's own
/// background, which the button tints.
/// </summary>
public sealed class FadeWhenDisabled : Component
{
    public float DisabledAlpha { get; set; } = 0.5f;

    private CanvasGroup? group;
    private Selectable? owner;

    protected internal override void Start()
    {
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        owner = GameObject.GetComponentInParent<Selectable>();
        if (owner is null) Log.Error($"[UI]: {GameObject.Path} fades with a button, but none is above it");
    }

    protected internal override void LateUpdate()
    {
        if (group is not null && owner is not null) group.Alpha = owner.IsInteractableInHierarchy ? 1f : DisabledAlpha;
    }
}
