/*
 * Follows a draw through its three stages: the rolling strip of boxes, one reveal for each goods,
 * and the result list. The answers are scripted so that all ten goods share one rarity, which
 * together with the random source decides the strip's pattern and the colour it stops on. The
 * scene moves on in counted frames through Step and StepUntil, so the waits are built from the
 * game's own frame constants and depend on the steps taken before them. Cut names, shown objects
 * and the list of played sounds tell which stage is running.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;
using static Vesk.Game.Tests.Gacha.GachaGame;
using static VeskProjectCode.Cut_GachaResultIntoro;

namespace Vesk.Game.Tests.Gacha;

/// <summary>The roll, the reveals and the result list of a draw, on the gacha page of the menu scene.</summary>
public sealed class GachaPresentationTests(GachaBackend backend) : IClassFixture<GachaBackend>
{
    /// <summary>
    /// The whole weight lies on grade_special, so a white or gold box at the stop comes from the
    /// decided result and not from these rates.
    /// </summary>
    private static readonly string AllRainbowRates = """{"grade5":"0","grade4":"0","grade3":"0","grade2":"0","grade1":"0","grade_special":"100"}""";

    /// <summary>Ten goods of one rarity, as the server numbers them.</summary>
    private static string RotOfRarity(int rarity)
    {
        // The goods are distinct, so a player who owns none of them gets ten new ones. The
        // server's number is the item's value plus one: 21 is sent as "22".
        var goods = new Stats().list.Values.Where(i => i.rarity == rarity && ItemNames.IsGoods(i.name)).Take(10).ToList();
        // Take gives fewer without complaint, and a short answer would upset the frame and cut
        // counts of the tests.
        Assert.Equal(10, goods.Count);
        return "[" + string.Join(",", goods.Select(g => "\"" + ((int)g.name + 1) + "\"")) + "]";
    }

    /// <summary>
    /// The scale is animated in floats, so full size is accepted within a thousandth of 1.
    /// </summary>
    private static void AssertPopped(ItemThumnail icon) => Assert.InRange(icon.imgThumnail.GameObject.LocalScale.X, 0.999f, 1.001f);

    /// <summary>
    /// The names of the sounds in the order they were played; [^1] is the newest. The cast holds
    /// only while the game runs on the null backend.
    /// </summary>
    private static IReadOnlyList<string> Played(GachaGame gacha) => ((NullBackend)gacha.Menu.Game.Runtime.Backend).SilentAudio.Played;

    private static GachaGame TenDraw(GachaBackend backend, int rarity, IRandomSource? random = null, string? rates = null)
    {
        // Missing rates are replaced by AllRainbowRates, so a test that wants an answer without
        // rates has to build its GachaGame itself.
        var gacha = new GachaGame(backend, GachaPageTests.Scripted(RotOfRarity(rarity), rates ?? AllRainbowRates), random: random);
        gacha.Open();
        // The exact price of ten draws; with less, the button would offer the shop instead of
        // asking for the draw.
        gacha.Inventory.Set(ItemName.GP, 3000);
        gacha.Draw("10RollButton", "はい");
        // The draw's answer has arrived, but the roll is checked one frame later. The caller
        // receives the game with the strip waiting for its tap and has to dispose it.
        gacha.Menu.Game.Step();
        Assert.True(gacha.Menu.IsShown(Roll));
        return gacha;
    }

    /// <summary>The colour shown by the box under the cursor, and that it is under the cursor.</summary>
    private static ScrollPresentBox.BoxColor Framed(GachaGame gacha)
    {
        var roll = gacha.RollCut!;
        var cursor = gacha.Menu.Find(Roll + "/PresentBoxCursol/CursorFrame")!.CanvasCenter;
        // Single demands exactly one box within one unit of the cursor's centre, so call this only
        // while the strip rests; between two boxes it throws.
        var framed = roll.list.Single(b => Vector2.Distance(b.img.GameObject.CanvasCenter, cursor) < 1);
        // Checks that the picture shown agrees with the box's colour, so the returned colour is
        // also what the player sees.
        Assert.Equal(ScrollPresentBox.BoxPictures[(int)framed.col], framed.img.Sprite!.Name);
        return framed.col;
    }

    [Fact]
    public void A_ten_draw_of_rarity_one_rolls_white_once_stops_on_the_white_box_under_the_cursor_and_reveals_each_goods()
    {
        using var gacha = TenDraw(backend, 1);
        var roll = gacha.RollCut!;
        Assert.Equal(EFFECT_PATTERN.Nomal_White, roll.effect);
        Assert.Equal(400, roll.mvWidth);
        // The cuts from front to back. All ten reveals and the result list are already queued
        // behind the roll, which is why skipping has to remove them as well.
        Assert.Equal(["Cut_UIArea", "Cut_GachaResultIntoro", .. Enumerable.Repeat("Cut_GachaSingleEffect", 10), "Cut_GachaResult",
            "Cut_MMContents_Gacha", "Cut_MainMenu"], gacha.Menu.CutNames);
        Assert.True(gacha.Menu.IsShown(Roll + "/TapImage"));
        Assert.False(gacha.Menu.IsShown(Result + "/SkipButton"));
        // nothing the roll covers is drawn: the page behind, the list's backdrop, the darkening before the tap
        Assert.False(gacha.Menu.IsShown(Page));
        Assert.False(gacha.Menu.IsShown(Result + "/Backdrop"));
        Assert.Equal(0f, gacha.Menu.Find(Roll + "/SlowEffect")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Contains("bgm_003", Played(gacha));

        gacha.TapAndWaitForTheFinalStop();
        Assert.False(gacha.Menu.IsShown(Roll + "/TapImage"));
        Assert.True(gacha.Menu.IsShown(Result + "/SkipButton"));
        Assert.Equal(ScrollPresentBox.BoxColor.White, Framed(gacha));
        Assert.Contains(Played(gacha)[^1], STOP_VOICES);
        Assert.Equal(1f, gacha.Menu.Find(Roll + "/SlowEffect")!.GetComponent<CanvasGroup>()!.Alpha);

        // After its final stop the roll rests for EFFECT_WAIT frames and then removes itself; the
        // two extra frames are the most it may be late.
        Assert.True(gacha.Menu.Game.StepUntil(() => gacha.RollCut is null, PresentBoxStrip.EFFECT_WAIT + 2));
        var stats = gacha.Save.items.stats;
        var icons = gacha.Cut<Cut_GachaResult>()!.getIDs;
        for (var i = 0; i < icons.Count; i++)
        {
            Assert.True(gacha.Menu.IsShown(Reveal));
            Assert.Equal(icons[i].data.view_name, gacha.Text(Reveal + "/ItemNameText/Text"));
            Assert.Equal(ItemThumnail.MarkNew, gacha.Menu.Find(Reveal + "/ResultItemThumbnail/SupportImage")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.False(gacha.Menu.IsShown(Reveal + "/ResultItemThumbnail/EPConvGroup"));
            Assert.Equal("Title/SoundEffects/ItemGet", Played(gacha)[^1]);
            var picture = gacha.Menu.Find(Reveal + "/ResultItemThumbnail")!;
            // Each reveal is met on its first frame, before its picture has started to grow.
            Assert.Equal(Vector3.Zero, picture.LocalScale);
            gacha.Menu.Game.Step(Cut_GachaSingleEffect.POP_FRAMES + 2);
            Assert.InRange(picture.LocalScale.X, 0.999f, 1.001f);
            // Together with the POP_FRAMES + 2 above, one pass takes VIEW_FRAMES + 1 frames and
            // ends on the first frame of the next reveal, or on the result list after the last
            // one. Changing either step shifts all later passes.
            gacha.Menu.Game.Step(Cut_GachaSingleEffect.VIEW_FRAMES - Cut_GachaSingleEffect.POP_FRAMES - 1);
        }
        Assert.Equal(typeof(Cut_GachaResult), gacha.Menu.Current!.GetType());
        gacha.Menu.Game.Step();
        Assert.Equal("ガチャ結果", gacha.Menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        Assert.False(gacha.Menu.IsShown(Result + "/SkipButton"));

        // the icons pop in seven frames apart, each over 20 frames
        gacha.Menu.Game.Step(ItemThumnail.POP_FRAMES + 1);
        AssertPopped(icons[0]);
        // The tenth icon starts 9 × 7 = 63 frames after the first, so after these 21 frames it has
        // not begun to grow.
        Assert.Equal(Vector3.Zero, icons[9].imgThumnail.GameObject.LocalScale);
        gacha.Menu.Game.Step(9 * Cut_GachaResult.ICON_INTERVAL);
        Assert.All(icons, AssertPopped);

        gacha.Menu.TapPage("GachaResultScreen/BackButton");
        gacha.Menu.Game.Step(2);
        Assert.Equal(typeof(Cut_MMContents_Gacha), gacha.Menu.Current!.GetType());
        Assert.True(gacha.Menu.IsShown(Page));
        // Removed icons can still be among the children, so only those not destroyed count.
        Assert.DoesNotContain(gacha.Menu.Find(Result + "/GotItemList")!.Children, c => !c.IsDestroyed);
        Assert.Equal("ガチャ選択", gacha.Menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_gold_feint_stops_on_white_rerolls_with_a_voice_and_then_stops_on_gold()
    {
        var random = new SwitchableRandom();
        using var gacha = new GachaGame(backend, GachaPageTests.Scripted(RotOfRarity(3), AllRainbowRates), random: random);
        gacha.Open();
        gacha.Inventory.Set(ItemName.GP, 3000);
        // Switched only after the page is open, so that the scripted value meets the draw. With
        // goods of rarity 3, 0.9 leads to the gold feint.
        random.Inner = new ScriptedRandom(0.9);
        gacha.Draw("10RollButton", "はい");
        gacha.Menu.Game.Step();
        Assert.Equal(EFFECT_PATTERN.Fake_Gold, gacha.RollCut!.effect);

        gacha.Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        Assert.True(gacha.Menu.Game.StepUntil(() => gacha.RollCut!.strip!.is_stop, 2000));
        Assert.Equal(ScrollPresentBox.BoxColor.White, Framed(gacha));
        // The stop voices belong to the final stop; one heard here would give the feint away.
        Assert.DoesNotContain(Played(gacha), STOP_VOICES.Contains);

        // One frame more than the rest at a stop, after which the strip is rolling again and
        // gc_s001 is the newest sound.
        gacha.Menu.Game.Step(PresentBoxStrip.EFFECT_WAIT + 1);
        Assert.Equal("gc_s001", Played(gacha)[^1]);
        Assert.False(gacha.RollCut!.strip!.is_stop);
        Assert.True(gacha.Menu.Game.StepUntil(() => gacha.RollCut!.strip!.is_stop, 2000));
        Assert.Equal(ScrollPresentBox.BoxColor.Gold, Framed(gacha));
        Assert.Equal("gc_s007", Played(gacha)[^1]);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void Rainbow_draws_play_the_rainbow_voice_at_the_tap_and_taps_after_the_first_are_ignored()
    {
        var random = new SwitchableRandom();
        using var gacha = new GachaGame(backend, GachaPageTests.Scripted(RotOfRarity(4)), random: random);
        gacha.Open();
        gacha.Inventory.Set(ItemName.GP, 3000);
        // With goods of rarity 4, 0.2 leads to the plain rainbow pattern, which stops only once.
        random.Inner = new ScriptedRandom(0.2);
        gacha.Draw("10RollButton", "はい");
        gacha.Menu.Game.Step();
        Assert.Equal(EFFECT_PATTERN.Nomal_Rainbow, gacha.RollCut!.effect);

        gacha.Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        Assert.Equal(["Title/SoundEffects/ButtonPush", "gc_s004"], Played(gacha).TakeLast(2));
        // Counted before the 30 frames, so neither the rolling strip nor the second tap may add a
        // sound.
        var played = Played(gacha).Count;
        gacha.Menu.Game.Step(30);
        var slid = gacha.RollCut!.strip!.now_slidenum;
        gacha.Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        Assert.Equal(played, Played(gacha).Count);
        Assert.Equal(slid, gacha.RollCut!.strip!.now_slidenum);
        Assert.True(gacha.Menu.Game.StepUntil(() => gacha.RollCut!.strip!.is_stop, 2000));
        Assert.Equal(ScrollPresentBox.BoxColor.Rainbow, Framed(gacha));
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void Skip_after_the_tap_removes_the_roll_and_the_queued_reveals_and_shows_the_list()
    {
        using var gacha = TenDraw(backend, 2);
        gacha.Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        gacha.Menu.Game.Step(40);
        // Makes sure the skip comes while the strip is still moving, not during its rest.
        Assert.False(gacha.RollCut!.strip!.is_stop);
        gacha.Menu.TapPage("GachaResultScreen/SkipButton");
        gacha.Menu.Game.Step();

        Assert.Equal(["Cut_UIArea", "Cut_GachaResult", "Cut_MMContents_Gacha", "Cut_MainMenu"], gacha.Menu.CutNames);
        Assert.False(gacha.Menu.IsShown(Roll));
        Assert.False(gacha.Menu.IsShown(Reveal));
        Assert.False(gacha.Menu.IsShown(Result + "/SkipButton"));
        Assert.True(gacha.Menu.IsShown(Result + "/Backdrop"));
        var icons = gacha.Cut<Cut_GachaResult>()!.getIDs;
        // The goods were credited when the answer came, so skipping the show loses none of them.
        Assert.All(icons, icon => Assert.Equal(1, gacha.Inventory.getNow(icon.data.name)));
        // Long enough for the last icon: it starts after 9 intervals and needs POP_FRAMES to grow,
        // 63 + 20 frames, plus one.
        gacha.Menu.Game.Step(ItemThumnail.POP_FRAMES + 9 * Cut_GachaResult.ICON_INTERVAL + 1);
        Assert.All(icons, AssertPopped);
        gacha.Menu.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_or_Space_taps_the_strip_and_Esc_skips_from_a_reveal_to_the_list(bool enter)
    {
        using var gacha = TenDraw(backend, 1);
        // Enter goes in as a key press and Space as typed text, so the two cases reach the strip
        // by different input paths.
        if (enter) gacha.Menu.Game.Runtime.Injector.PressKey(Key.Enter);
        else gacha.Menu.Game.Runtime.Injector.Type(" ");
        gacha.Menu.Game.Step();
        Assert.True(gacha.RollCut!.strip!.is_buttonpush);
        Assert.True(gacha.Menu.Game.StepUntil(() => gacha.RollCut is null, 2000));
        // Passes the first reveal and lands on the second, so Esc arrives with further reveals
        // still queued behind it.
        gacha.Menu.Game.Step(Cut_GachaSingleEffect.VIEW_FRAMES + 1);
        Assert.True(gacha.Menu.IsShown(Reveal));

        gacha.Menu.Game.Runtime.Injector.PressKey(Key.Escape);
        gacha.Menu.Game.Step();
        Assert.Equal(["Cut_UIArea", "Cut_GachaResult", "Cut_MMContents_Gacha", "Cut_MainMenu"], gacha.Menu.CutNames);
        // The cuts are gone after the first step; the panel is checked one frame later.
        gacha.Menu.Game.Step();
        Assert.False(gacha.Menu.IsShown(Reveal));
        gacha.Menu.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_on_the_list_does_what_the_back_button_does_and_before_the_list_it_only_skips(bool esc)
    {
        using var gacha = TenDraw(backend, 1);
        var keys = gacha.Menu.Game.Runtime.Keys;
        // Under the roll the back button takes no Esc: Esc skips to the list and the page stays.
        gacha.Menu.Game.Runtime.Injector.PressKey(Key.Escape);
        gacha.Menu.Game.Step(2);
        Assert.Equal(["Cut_UIArea", "Cut_GachaResult", "Cut_MMContents_Gacha", "Cut_MainMenu"], gacha.Menu.CutNames);
        Assert.True(gacha.Menu.IsShown(Result + "/BackButton"));
        // With the list in front, the back button is first in line for the key. Under the roll it
        // was not, or the first Esc would have left the page.
        Assert.EndsWith(Result + "/BackButton", keys.Front?.Path);
        var sounds = Played(gacha).Count;

        if (esc) gacha.Menu.Game.Runtime.Injector.PressKey(Key.Escape);
        else gacha.Menu.TapPage("GachaResultScreen/BackButton");
        gacha.Menu.Game.Step(2);
        Assert.Equal(typeof(Cut_MMContents_Gacha), gacha.Menu.Current!.GetType());
        Assert.True(gacha.Menu.IsShown(Page));
        Assert.DoesNotContain(gacha.Menu.Find(Result + "/GotItemList")!.Children, c => !c.IsDestroyed);
        Assert.Equal("ガチャ選択", gacha.Menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        // Exactly one push sound since the count was taken, for the key as for the tap, so the
        // button acted once. The filter leaves out music and voices.
        Assert.Equal(["Title/SoundEffects/ButtonPush"], Played(gacha).Skip(sounds).Where(c => c.Contains("SoundEffects")));
        // The button has to give up its claim on the key when the list closes.
        Assert.Null(keys.Front);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_draw_answer_without_rates_colours_every_box_entering_the_strip_white_except_the_decided_one()
    {
        // Built without TenDraw, which would fill in rates.
        using var gacha = new GachaGame(backend, GachaPageTests.Scripted(RotOfRarity(2)));
        gacha.Open();
        gacha.Inventory.Set(ItemName.GP, 3000);
        gacha.Draw("10RollButton", "はい");
        gacha.Menu.Game.Step();
        gacha.TapAndWaitForTheFinalStop();
        Assert.Equal(ScrollPresentBox.BoxColor.Red, Framed(gacha));
        // Goods of rarity 2 decide on a red box. Without rates there is nothing to colour the
        // others by, so it is the only one in the strip that is not white.
        Assert.Single(gacha.RollCut!.list, b => b.col != ScrollPresentBox.BoxColor.White);
        gacha.Menu.AssertNoErrors();
    }

    /// <summary>The game's random source, whose answers a test can script from a chosen moment on.</summary>
    private sealed class SwitchableRandom : IRandomSource
    {
        /// <summary>
        /// Seed 3 answers until a test assigns Inner, so opening the page runs the same way each
        /// time and uses up none of the scripted answers.
        /// </summary>
        public IRandomSource Inner { get; set; } = new SeededRandom(3);
        public int Next(int n) => Inner.Next(n);
        public float NextFloat() => Inner.NextFloat();
    }
}
