namespace Vesk.Platform.Models;

/// <summary>
/// A rectangle of the canvas that shows the 3D models under <see cref="World"/> as seen by
/// <see cref="Camera"/>. It is drawn where it stands in the hierarchy, so 2D elements before it
/// lie behind the models and elements after it in front.
/// </summary>
public sealed class ModelView : Component
{
    /// <summary>The object whose descendants' models are drawn.</summary>
    public SceneObject? World { get; set; }

    public ModelCamera? Camera { get; set; }
}
