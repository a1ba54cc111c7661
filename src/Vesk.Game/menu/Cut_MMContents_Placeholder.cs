namespace VeskProjectCode;

/// <summary>
/// A page that is not built yet: its panel (a labelled empty page) with the header and the footer,
/// so the player can go elsewhere.
/// </summary>
public sealed class Cut_MMContents_Placeholder : MenuSceneScript.Cut_MMContents_Interface
{
    public Cut_MMContents_Placeholder(MenuSceneScript set_parent, string panel_name, string set_title) : base(set_parent, false)
    {
        setMenuContents(panel_name, set_title);
        setEnable(true);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        setFrameEnable(true, true);
    }
}
