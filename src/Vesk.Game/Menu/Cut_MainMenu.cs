namespace VeskProjectCode;

/// <summary>
/// The cut at the back of the menu's list: on creation it fades in, puts the UI area in front of
/// itself and asks for the first page; every later page is inserted directly in front of it.
/// </summary>
public sealed class Cut_MainMenu : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "MainMenu";

    /// <summary>The page shown when the main menu is next created; it applies once and then returns to the home page.</summary>
    public static PAGE_LIST firstPage
    {
        get => GameSession.Current.Shared.FirstPage;
        set => GameSession.Current.Shared.FirstPage = value;
    }

    public Cut_MainMenu(MenuSceneScript set_parent) : base(set_parent, true) => setPanel(PANEL_NAME);

    public override void onCreate()
    {
        base.onCreate();
        parent.cutMng.addCutFront(uiArea, this);
        uiArea.setParentCut(this);
        uiArea.setPage(firstPage, false);
        if (firstPage != PAGE_LIST.HOME) firstPage = PAGE_LIST.HOME;
    }
}
