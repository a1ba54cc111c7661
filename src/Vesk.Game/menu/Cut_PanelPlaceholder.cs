namespace VeskProjectCode;

/// <summary>A panel in front of the page that is not built yet: shown until its "CloseButton" is tapped.</summary>
public sealed class Cut_PanelPlaceholder : MenuSceneScript.IPanelControll
{
    public Cut_PanelPlaceholder(MenuSceneScript set_parent, string panel_name) : base(set_parent, false)
    {
        setPanel(panel_name);
        setButton(null, "CloseButton", () => setCutEnd(true));
    }
}
