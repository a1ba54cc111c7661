/*
 * Walks the title's stage table without a running scene. Starting at WaitInput, the first test
 * follows each row's Next with a prepared SaveData and notes the API paths and cuts it meets, then
 * compares them with the expected road. The second test checks that the table has one row for each
 * stage in use.
 */
using Vesk.Platform.Services;
using VeskProjectCode;
using Stage = VeskProjectCode.TitleSceneScript.TitleScene_Wait.STAGE_TYPE;
using Wait = VeskProjectCode.TitleSceneScript.TitleScene_Wait;

namespace Vesk.Game.Tests.Startup;

/// <summary>The title's table of stages read as the road a player travels, without running the scene.</summary>
public sealed class TitleStagesTests
{
    private const string LogIn = "/user/login/ /onairbuff/get/ /gacha/openlist/ /shop/openlist/ /inventory/all/";

    [Theory]
    [InlineData(false, "", false, "/status/check/ TitleScene_Parm TitleScene_UserRegist TitleScene_AssetDownload " + LogIn + " NowLoadingCut")]
    [InlineData(true, "", false, "/status/check/ TitleScene_UserRegist TitleScene_AssetDownload " + LogIn + " NowLoadingCut")]
    [InlineData(true, "アメロ好き", false, "/status/check/ TitleScene_AssetDownload " + LogIn + " NowLoadingCut")]
    [InlineData(true, "アメロ好き", true, "/status/check/ TitleScene_AssetDownload " + LogIn + " /rps/last/ NowLoadingCut")]
    public void The_rows_lead_from_the_tap_to_the_menu_through_what_the_player_has_not_done_yet(bool consented, string name, bool played, string road)
    {
        var save = new SaveData(new PlatformServices()) { isParm = consented, userID = name, plaied_Minigame = played };
        var met = new List<string>();
        var stage = Stage.WaitInput;
        // The walk ends at the first row without a Next; that row's own path or cut is not noted.
        for (var steps = 0; Wait.Row(stage) is { Next: { } next } row; steps++)
        {
            // A road without repeats cannot have more steps than the table has rows, so reaching
            // that count means a circle.
            Assert.True(steps < Wait.Stages.Count, "the road runs in a circle: " + string.Join(" ", met));
            // A path is noted whenever it is met, a cut only if its Done does not say true; a cut
            // without Done is therefore noted too.
            if (row.Path is { } path) met.Add(path);
            else if (row.Cut is { } cut && row.Done?.Invoke(save) != true) met.Add(cut.Name);
            stage = next(save);
        }
        Assert.Equal(Stage.Connecting, stage);
        Assert.Equal(road, string.Join(" ", met));
    }

    [Fact]
    public void Every_stage_but_the_unused_item_list_has_exactly_one_row()
    {
        var expected = Enum.GetValues<Stage>().Where(s => s != Stage.API_ItemList);
        // Both sides are in enum order, so a missing row and a doubled one both break the
        // equality.
        Assert.Equal(expected, Wait.Stages.Select(row => row.Stage).Order());
    }
}
