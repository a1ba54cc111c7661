namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>
    /// A content page below "MainMenu/ContentsArea/": a panel cut without fades that carries the
    /// page's screen title, shown by the UI area's title box.
    /// </summary>
    public abstract class Cut_MMContents_Interface : IPanelControll
    {
        public const string ContentsArea = "MainMenu/ContentsArea/";

        public string title = "";

        /// <summary>Content pages never fade: <paramref name="insert_effect"/> is not passed on.</summary>
        protected Cut_MMContents_Interface(MenuSceneScript set_parent, bool insert_effect) : base(set_parent, false)
        {
        }

        public void setMenuContents(string panel_name, string set_title)
        {
            setPanel(ContentsArea + panel_name);
            setTitle(set_title);
        }

        public void setTitle(string s_title)
        {
            title = s_title;
            uiArea.setTitle(s_title);
        }

        public string getTitleName() => title;

        /// <summary>Shows the panel, or hides it and ends the page.</summary>
        public void setEnable(bool set_enable)
        {
            panel?.SetActive(set_enable);
            if (!set_enable) setCutEnd(true);
        }

        /// <summary>Slides the UI area's header and footer in or out.</summary>
        public void setFrameEnable(bool header, bool footer)
        {
            uiArea.header.setEnable(header);
            uiArea.footer.setEnable(footer);
        }
    }
}
