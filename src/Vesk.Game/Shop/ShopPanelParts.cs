using Vesk.Platform;

namespace VeskProjectCode;

internal static class ShopPanelParts
{
    /// <summary>The object at <paramref name="path"/> below the page's panel; a missing one is logged.</summary>
    public static SceneObject? FindPart(this MenuSceneScript.IPanelControll page, string path)
    {
        var found = page.panel?.Find(path);
        if (found is null) Log.Error($"[{page.GetType().Name}]: no object at {page.panel?.Path ?? "(no panel)"}/{path}");
        return found;
    }

    /// <summary>Destroys the rows under <paramref name="parent"/>; they leave the layout at once, the objects go at the end of the frame.</summary>
    public static void DestroyChildren(SceneObject? parent)
    {
        if (parent is null) return;
        foreach (var child in parent.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
    }
}
