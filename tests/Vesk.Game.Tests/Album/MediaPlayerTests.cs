/*
 * Opens goods from the album in the media player and checks the picture, voice, script playback,
 * controls and way back. Each test adds or marks goods in the inventory, taps the cell through
 * AlbumPage and inspects the viewer and the control panel. AlbumTestPacks decides what a tap
 * finds: Goods010 has a voice, Goods013 has none, Goods011 is a script, Goods012 lacks its
 * controller and Goods009 has no pack. Tests that go back call Settle before they look at the
 * album again.
 */
using System.Numerics;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Album;

public sealed class MediaPlayerTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Viewer = AlbumPage.PlayerPanel + "/MediaViewer";
    /// <summary>
    /// A full path for lookups. TapPlayer adds the player panel's name itself, so taps spell out
    /// "PlayerUIPanel/..." instead of using this constant.
    /// </summary>
    private const string Controls = AlbumPage.PlayerPanel + "/PlayerUIPanel";

    [Fact]
    public void An_image_opens_at_its_size_with_her_voice_clears_its_new_mark_and_back_returns_to_the_album()
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods010, 1));
        var menu = page.Menu;
        // Read before the tap, since opening the item clears its new mark.
        Assert.True(page.Cell(ItemName.Goods010).Find("NewImage")!.ActiveSelf);

        page.TapCell(ItemName.Goods010);

        // The album stays in the list of cuts beneath the player, which is what the back button
        // returns to.
        Assert.Equal([nameof(Cut_MMContents_MediaPlayer), nameof(Cut_UIArea), nameof(Cut_MMContents_Album), nameof(Cut_MainMenu)], menu.CutNames);
        var viewer = menu.Find(Viewer)!;
        Assert.Equal(AlbumTestPacks.VoicedImage, viewer.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(600, 450), viewer.Rect!.Size);
        Assert.Equal(1f, viewer.LocalScale.X);
        Assert.False(menu.IsShown(Controls + "/PlayButton"));
        Assert.False(menu.IsShown(Controls + "/SeekSlider"));
        Assert.Equal("第1話 選抜原画 特製", menu.TextAt(Controls + "/NameText"));
        // The voice source is kept in a variable so that the same one can be checked for silence
        // after going back.
        var voice = menu.Driver.sndMng.voice!;
        Assert.Equal(AlbumTestPacks.VoicedImage + "_v", voice.Clip!.Name);
        Assert.True(voice.IsPlaying);
        Assert.False(menu.Driver.sndMng.bgm!.IsPlaying);
        Assert.False(menu.UIArea.header.enable);
        Assert.False(menu.UIArea.footer.enable);
        Assert.False(menu.Save.items.inventory.list[ItemName.Goods010].isNew);
        // The pack is loaded only while the player shows it: present here, gone from the list
        // after the return.
        Assert.Contains(menu.Driver.assetMng!.assetDataList, p => p.bundleName == AlbumTestPacks.VoicedImage);

        page.TapPlayer("PlayerUIPanel/BackButton");
        menu.Settle();

        Assert.IsType<Cut_MMContents_Album>(menu.Current);
        Assert.False(page.Cell(ItemName.Goods010).Find("NewImage")!.ActiveSelf);
        Assert.False(menu.IsShown(AlbumPage.PlayerPanel));
        Assert.DoesNotContain(menu.Driver.assetMng.assetDataList, p => p.bundleName == AlbumTestPacks.VoicedImage);
        Assert.False(voice.IsPlaying);
        Assert.True(menu.UIArea.header.enable);
        Assert.True(menu.UIArea.footer.enable);
        Assert.True(menu.Driver.sndMng.bgm.IsPlaying);
        Assert.Equal("アルバム", menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        menu.AssertNoErrors();
    }

    [Fact]
    public void An_image_without_a_voice_is_silent_and_the_wheel_drag_double_press_and_escape_work_on_it()
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods013, 1));
        var menu = page.Menu;
        page.TapCell(ItemName.Goods013);
        Assert.False(menu.Driver.sndMng.voice!.IsPlaying);
        var viewer = menu.Find(Viewer)!;
        Assert.Equal(new Vector2(600, 800), viewer.Rect!.Size);
        var centre = viewer.CanvasCenter;
        // The point lies off centre on purpose. A zoom about the centre would shrink the picture
        // offset under the pointer, 100 becoming about 69.4 at scale 1.44, and the comparison
        // below would fail.
        var point = centre + new Vector2(100, 50);
        var pictureAt = PictureUnder(viewer, point);

        page.Wheel(point, 2);

        // Two notches multiply the scale by 1.2 each: 1.2 × 1.2 = 1.44.
        Assert.Equal(1.44f, viewer.LocalScale.X, 3);
        Assert.Equal(pictureAt, PictureUnder(viewer, point), new Vector2Tolerance(0.01f));

        // The centre is read again because zooming about an off-centre point has moved it. The
        // drag must then shift the picture by the pointer's own distance, not by that distance
        // times the scale.
        var before = viewer.CanvasCenter;
        page.Drag(centre, centre + new Vector2(-60, 40));
        Assert.Equal(before + new Vector2(-60, 40), viewer.CanvasCenter, new Vector2Tolerance(0.01f));

        // Two taps in a row count as a double press, which must undo both the zoom and the drag.
        menu.Game.TapAt(centre);
        menu.Game.TapAt(centre);
        Assert.Equal(1f, viewer.LocalScale.X);
        Assert.Equal(Vector3.Zero, viewer.LocalPosition);

        page.PressKey(Key.Escape);
        menu.Settle();
        Assert.IsType<Cut_MMContents_Album>(menu.Current);
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_script_stands_on_its_first_frame_hides_the_controls_while_it_plays_returns_them_at_its_end_and_plays_again()
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods011, 1));
        var menu = page.Menu;
        page.TapCell(ItemName.Goods011);
        var viewer = menu.Find(Viewer)!;
        var animator = viewer.GetComponent<Vesk.Platform.Animation.Animator>()!;
        var image = viewer.GetComponent<Image>()!;
        Assert.Equal(new Vector2(1920, 1080), viewer.Rect!.Size);
        // The frame is 1920 wide and is scaled to a width of 620, a factor of about 0.3229, which
        // makes it 348.75 high. The 600 wide pictures keep scale 1.
        Assert.Equal(620f / 1920, viewer.LocalScale.X, 4);
        // A long wait without a tap shows that the script does not start by itself.
        menu.Game.Step(120);
        Assert.Equal(AlbumTestPacks.Script + "_00", image.Sprite!.Name);
        Assert.Equal(0f, animator.NormalizedTime());
        Assert.True(menu.IsShown(Controls + "/PlayButton"));

        page.TapPlayer("PlayerUIPanel/PlayButton");

        Assert.False(menu.IsShown(Controls));
        // The clip's length in seconds becomes whole game steps, rounded up. The controls must
        // still be hidden 5 steps short of that count and return shortly after: for a clip of 100
        // steps, hidden after 95, then awaited with a limit of 10.
        var frames = (int)Math.Ceiling(animator.CurrentLength() * GameRuntime.StepsPerSecond);
        menu.Game.Step(frames - 5);
        Assert.False(menu.IsShown(Controls));
        Assert.True(menu.Game.StepUntil(() => menu.IsShown(Controls), 10), "the controls did not come back at the end");
        Assert.Equal(1f, animator.NormalizedTime());
        Assert.NotEqual(AlbumTestPacks.Script + "_00", image.Sprite!.Name);

        page.TapPlayer("PlayerUIPanel/PlayButton");

        Assert.False(menu.IsShown(Controls));
        // The first run left the time at 1, so a second play has to rewind. A little time has
        // already passed since the tap, hence a bound instead of exactly 0.
        Assert.True(animator.NormalizedTime() < 0.05f);
        Assert.Equal(AlbumTestPacks.Script + "_00", image.Sprite!.Name);
        menu.AssertNoErrors();
    }

    /// <summary>
    /// There is no row for the back button during playback, because the panel that holds it is
    /// hidden then.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Esc_goes_back_once_as_the_back_button_does_with_the_controls_shown_or_hidden_by_a_playing_script(bool esc, bool playing)
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods011, 1));
        var menu = page.Menu;
        page.TapCell(ItemName.Goods011);
        menu.Game.Step(120);
        if (playing) page.TapPlayer("PlayerUIPanel/PlayButton");
        Assert.Equal(!playing, menu.IsShown(Controls));
        var played = ((Vesk.Platform.Null.NullBackend)menu.Game.Runtime.Backend).SilentAudio.Played;
        // Counted after the cell and play taps, so that only sounds from going back are compared.
        // Filtering by "SoundEffects" leaves out other audio, and a second ButtonPush would mean
        // the step back ran twice.
        var before = played.Count;

        if (esc) page.PressKey(Key.Escape);
        else page.TapPlayer("PlayerUIPanel/BackButton");
        menu.Settle();

        Assert.IsType<Cut_MMContents_Album>(menu.Current);
        Assert.False(menu.IsShown(AlbumPage.PlayerPanel));
        Assert.Equal(["Title/SoundEffects/ButtonPush"], played.Skip(before).Where(c => c.Contains("SoundEffects")));
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_missing_controller_is_logged_and_leaves_the_viewer_empty()
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods012, 1));
        var menu = page.Menu;
        page.TapCell(ItemName.Goods012);

        // The error is expected here, so this test does not end with AssertNoErrors.
        Assert.Contains(menu.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Asset NotFound:" + AlbumTestPacks.ScriptWithoutController);
        var image = menu.Find(Viewer)!.GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        Assert.Equal(0f, image.Color.A);
        Assert.False(menu.IsShown(Controls + "/PlayButton"));
    }

    [Fact]
    public void Goods_whose_pack_is_not_on_the_device_offer_the_download_instead_of_a_broken_screen()
    {
        // AlbumTestPacks makes no pack for Goods009. Unlike the missing controller, this must lead
        // to a dialog and log no error.
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods009, 1));
        var menu = page.Menu;
        page.TapCell(ItemName.Goods009);
        menu.Settle();

        Assert.Equal("データが不足しています", menu.DialogTitle);
        Assert.Null(menu.Find(Viewer)!.GetComponent<Image>()!.Sprite);
        Assert.False(menu.IsShown(Controls + "/PlayButton"));
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_favourite_switch_turned_off_and_on_leaves_1_stored_and_the_album_shows_the_mark()
    {
        using var page = new AlbumPage(backend, inventory =>
        {
            inventory.Add(ItemName.Goods010, 1);
            inventory.setFavorite(ItemName.Goods010, true);
        });
        var menu = page.Menu;
        page.TapCell(ItemName.Goods010);
        var toggle = menu.Find(Controls + "/FavoriteToggle")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);

        page.TapPlayer("PlayerUIPanel/FavoriteToggle");
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, menu.Device.Preferences.GetInt("Goods010", -1));
        page.TapPlayer("PlayerUIPanel/FavoriteToggle");

        Assert.Equal(1, menu.Device.Preferences.GetInt("Goods010", -1));
        Assert.True(menu.Save.items.inventory.list[ItemName.Goods010].isFavorite);
        // The third tap leaves the switch off, so the album cell must have lost its mark after the
        // return.
        page.TapPlayer("PlayerUIPanel/FavoriteToggle");
        page.TapPlayer("PlayerUIPanel/BackButton");
        menu.Settle();
        Assert.False(page.Cell(ItemName.Goods010).Find("FavoriteImage")!.ActiveSelf);
        menu.AssertNoErrors();
    }

    /// <summary>The point of the picture, in its own units, under a canvas point.</summary>
    private static Vector2 PictureUnder(SceneObject viewer, Vector2 canvasPoint)
    {
        // The world matrix maps picture to canvas, so its inverse maps the canvas point back. A
        // viewer scaled to 0 has no inverse; the result is then NaN and fails the comparison.
        Matrix3x2.Invert(viewer.WorldMatrix, out var inverse);
        return Vector2.Transform(canvasPoint, inverse);
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The limit applies to the straight distance, not to each axis: with 0.01, a difference of
        /// (0.008, 0.008) is about 0.0113 and fails.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
