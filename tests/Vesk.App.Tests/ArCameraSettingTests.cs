/*
 * Applies lens settings to an ArFacility and checks that the recorded problem and the log agree. A
 * null lens and a usable one must leave both clear.
 */
using Vesk.Platform.AR;
using Vesk.Platform.Null;

namespace Vesk.App.Tests;

public sealed class ArCameraSettingTests
{
    /// <summary>Ar:Lens as an operator may write it: a setting the camera cannot have is logged, reported and replaced by a guess.</summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("560,560,320,240,640,480", null)]
    [InlineData("560,560,320,240", "is not")]
    [InlineData("five,560,320,240,640,480", "is not")]
    [InlineData("0,560,320,240,640,480", "is not")]
    [InlineData("56000,56000,320,240,640,480", "out of range")]
    [InlineData("560,560,900,240,640,480", "out of range")]
    [InlineData("560,560,2,1,4,3", "out of range")]
    public void A_lens_setting_out_of_range_is_logged_and_reported(string? lens, string? logged)
    {
        // The game is created before Apply runs, so that its LogLines can hold what Apply logs.
        using var game = new HeadlessGame(Path.GetTempPath());
        var facility = new ArFacility();

        ArCameraSetting.Apply(facility, "virtual", lens);

        // A null logged expects no problem and no log line. Otherwise it is the fragment that
        // tells the two refusals apart: a leading 0 gives "is not", 56000 gives "out of range".
        Assert.Equal(logged is null ? null : ArCameraProblem.LensSetting, facility.SettingProblem);
        if (logged is not null) Assert.Contains(game.LogLines, l => l.StartsWith("[AR]: Ar:Lens") && l.Contains(logged));
        else Assert.DoesNotContain(game.LogLines, l => l.Contains("Ar:Lens"));
    }
}
