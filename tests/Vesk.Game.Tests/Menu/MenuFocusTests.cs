using Vesk.Platform;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>Tab over the menu's panels and pages: only what is in front and in sight, every entry of a list, and Esc to close.</summary>
public sealed class MenuFocusTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Other = "MainMenu/ContentsArea/OtherScreen/Scroll View/Viewport/Content/";

    private static void Press(MenuGame menu, Key key)
    {
        menu.Game.Runtime.Injector.PressKey(key);
        menu.Game.Step(2);
    }

    /// <summary>The Tab stops, below "ContentsPanel", until the focus comes round again.</summary>
    private static List<string> TabCycle(MenuGame menu)
    {
        var stops = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            Press(menu, Key.Tab);
            var path = menu.Game.Runtime.Keys.Focused?.GameObject.Path.Replace(MenuGame.Contents + "/", "") ?? "(none)";
            if (stops.Contains(path)) break;
            stops.Add(path);
        }
        return stops;
    }

    public static TheoryData<string, string, string> Panels => new()
    {
        // how it opens (a path to tap below ContentsPanel), the panel, the button Esc presses
        { "UIArea/HomeAreaMain/MailBoxButton", "MailBoxPanel/", "MailBoxPanel/WindowBackGround/ButtonGroup/BackButton" },
        { Other + "SettingButton", "SettingScreen/", "SettingScreen/" },
        { Other + "PassDataButton", "PasscodeScreen/", "PasscodeScreen/WindowBackGround/ButtonGroup/ExitButton" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_takes_every_tab_stop_and_esc_closes_it(string opener, string panel, string back)
    {
        using var menu = new MenuGame(backend, now: DateTime.Now);
        if (opener.StartsWith(Other, StringComparison.Ordinal)) menu.OpenPage(PAGE_LIST.OTHER);
        menu.Tap(opener);
        menu.Game.Step();
        menu.Settle();
        var front = menu.Game.Runtime.Keys.Front!.Path;
        Assert.StartsWith(MenuGame.Contents + "/" + back, front);

        var stops = TabCycle(menu);
        Assert.NotEmpty(stops);
        Assert.All(stops, s => Assert.StartsWith(panel, s));

        var mark = menu.Mark();
        Press(menu, Key.Escape);
        menu.Settle();
        Assert.NotEqual(front, menu.Game.Runtime.Keys.Front?.Path);
        Assert.DoesNotContain(TabCycle(menu), s => s.StartsWith(panel, StringComparison.Ordinal));
        Assert.DoesNotContain(menu.CallsSince(mark), c => c.StartsWith("/transfer/", StringComparison.Ordinal));
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_other_pages_list_scrolls_to_each_focused_button_and_the_home_picture_is_no_stop()
    {
        using var menu = new MenuGame(backend, now: DateTime.Now);
        Assert.DoesNotContain(TabCycle(menu), s => s.EndsWith("HomeBGImage", StringComparison.Ordinal));

        menu.OpenPage(PAGE_LIST.OTHER);
        var content = menu.Find(Other.TrimEnd('/'))!;
        var list = TabCycle(menu).Where(s => s.StartsWith(Other, StringComparison.Ordinal)).ToList();
        Assert.Equal(content.Children.Where(c => c.ActiveSelf && c.GetComponent<Vesk.Platform.UI.Button>() is not null).Select(c => Other + c.Name),
            list);

        // The last one is in view once focused: a tap at its centre would reach it.
        while (menu.Game.Runtime.Keys.Focused?.GameObject.Path != MenuGame.Contents + "/" + list[^1]) Press(menu, Key.Tab);
        var last = menu.Find(list[^1])!;
        Assert.Same(last, menu.Game.Runtime.Events.Raycast(last.CanvasCenter));
    }
}
