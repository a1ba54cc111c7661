/*
 * Tests the parts the dialogs share with other code: VeskButton, the single-instance component
 * base and the on-screen Logger. Each test starts its own DialogTestGame, because buttons need the
 * copied templates and sprites, components need a scene to live in, and missing parts show up in
 * the game's log. The singleton test depends on its steps, since the duplicate is gone only after
 * frames have run.
 */
using Vesk.Common;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Dialogs;

public class SharedComponentTests
{
    /// <summary>
    /// Yes and No supply their own label for an empty text, while Enable leaves it empty. The
    /// undefined value 7 falls back to the base sprite and keeps the given text.
    /// </summary>
    [Theory]
    [InlineData(ButtonTheme.Yes, "", "Title/UI_sprite/button_yes", "Yes")]
    [InlineData(ButtonTheme.Yes, "はい", "Title/UI_sprite/button_yes", "はい")]
    [InlineData(ButtonTheme.No, "", "Title/UI_sprite/button_base", "No")]
    [InlineData(ButtonTheme.Enable, "", "Title/UI_sprite/button_dim", "")]
    [InlineData(ButtonTheme.Enable, "交換済み", "Title/UI_sprite/button_dim", "交換済み")]
    [InlineData((ButtonTheme)7, "ラベル", "Title/UI_sprite/button_base", "ラベル")]
    public void A_theme_sets_the_sprite_and_a_yes_or_no_label_stands_in_for_an_empty_text(ButtonTheme theme, string text, string sprite, string label)
    {
        using var t = new DialogTestGame();
        var button = VeskButton.FromTemplate(ButtonTheme.No, "");

        button.setTheme(theme, text);

        Assert.Equal(sprite, button.imgComponent!.Sprite!.Name);
        Assert.Equal(label, button.txtComponent!.Value);
        // setTheme changes only the look; theme keeps the value the button was created with.
        Assert.Equal(ButtonTheme.No, button.theme);
    }

    [Fact]
    public void Wrapping_an_object_without_the_button_parts_logs_each_missing_part()
    {
        using var t = new DialogTestGame();
        var bare = new SceneObject("Bare", t.Game.Get("Canvas"));

        var button = new VeskButton(bare);
        // Must not throw although the components are null.
        button.setTheme(ButtonTheme.Yes, "");
        _ = new VeskButton(null);

        // Just three lines: the bare object reports each part once, and neither setTheme nor the
        // button around null adds more.
        Assert.Equal(["btn null", "txt null", "img null"], t.Game.LogLines.Where(l => l.EndsWith(" null")));
        Assert.Null(button.btnComponent);
    }

    [Fact]
    public void The_single_instance_is_found_in_the_loaded_scenes_and_a_duplicate_removes_itself()
    {
        using var t = new DialogTestGame();
        // Reading Instance with no component in the scene gives null and does not create one.
        Assert.Null(SingletonComponent<AssetDataManager>.Instance);

        var first = new SceneObject("Loader").AddComponent<AssetDataManager>();
        Assert.Same(first, AssetDataManager.Instance);
        t.Game.Step();
        var duplicate = new SceneObject("Loader2").AddComponent<AssetDataManager>();
        t.Game.Step(2);

        Assert.True(duplicate.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AssetDataManager.Instance);
        // The first one kept itself across the scene change; its stand-in goes with the old scene.
        t.Game.Runtime.Scenes.LoadScene(1);
        t.Game.Step();
        Assert.Same(first, AssetDataManager.Instance);
        // Living in the persistent scene is what lets the first instance survive the change to the
        // other scene.
        Assert.Same(first.GameObject.Scene, t.Game.Runtime.Scenes.Persistent);
    }

    [Fact]
    public void The_logger_appends_class_tagged_lines_to_its_box_and_the_development_log()
    {
        using var t = new DialogTestGame();
        var box = new SceneObject("ErrorBox", t.Game.Get("Canvas")).AddComponent<Text>();
        Logger.setTextCmp(box);

        Logger.View(new MenuSceneScript.Cut_Dialog("", "x", []), "one");
        Logger.View(this, "two");

        // The tag is the plain class name without the enclosing class. In the box each entry ends
        // with a line break; in the log the line stands without it.
        Assert.Equal("[Cut_Dialog]:one\n[SharedComponentTests]:two\n", box.Value);
        Assert.Contains("[SharedComponentTests]:two", t.Game.LogLines);
    }
}
