using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>The title's panels by keyboard alone: the title, consent, the name entry.</summary>
public sealed class TitleKeysTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    private const string Title = StartupGame.Title;

    private static void Press(StartupGame game, Key key, bool shift = false)
    {
        game.Game.Runtime.Injector.PressKey(key, shift);
        game.Game.Step(2);
    }

    private static List<string> TabCycle(StartupGame game, int max = 12)
    {
        var stops = new List<string>();
        for (var i = 0; i < max; i++)
        {
            Press(game, Key.Tab);
            var path = game.Game.Runtime.Keys.Focused?.GameObject.Path ?? "(none)";
            if (stops.Contains(path)) break;
            stops.Add(path);
        }
        return stops;
    }

    [Fact]
    public void Explore()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        var log = new List<string> { "title: " + string.Join(" | ", TabCycle(game)) };
        game.TapTitle();
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        game.Game.Step(60);
        log.Add("consent: " + string.Join(" | ", TabCycle(game)) + " front=" + game.Game.Runtime.Keys.Front?.Path);
        Assert.Fail(string.Join("\n", log));
    }
}
