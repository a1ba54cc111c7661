using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>
/// Amelo's rock-paper-scissors calls as frame animations over the match background: she readies
/// her fist, swings it up on "じゃん", down on "けん" and throws it at the player on "ぽん" (or
/// "しょ"), her hand hidden in a burst so that the picture of the hand she threw can follow.
/// </summary>
internal static class MatchCall
{
    public const string Folder = "Title/Animation/minigame_sprites/";
    public const int FramesPerSecond = 60;

    /// <summary>One call: its line key, its length in frames, and the poses it shows from the given frames on.</summary>
    public sealed record Call(string Key, int Frames, IReadOnlyList<(string Pose, int From)> Keys);

    public static readonly IReadOnlyList<Call> Calls =
    [
        // 最初はグー、じゃんけん、ぽん！
        new("jk_s073", 184, [("ready", 0), ("show", 28), ("ready", 56), ("up", 72), ("down", 96), ("pon", 124)]),
        // じゃんけん、ぽん！
        new("jk_s074", 62, [("up", 0), ("down", 18), ("pon", 34)]),
        // いくよ、じゃんけん、ぽん！
        new("jk_s075", 81, [("ready", 0), ("up", 24), ("down", 40), ("pon", 56)]),
        // あいこで、しょ！
        new("jk_s076", 52, [("up", 0), ("down", 16), ("sho", 28)]),
        // あいこで、しょっ！
        new("jk_s077", 51, [("down", 0), ("up", 14), ("sho", 28)]),
        // もう一回、あいこで、しょ！
        new("jk_s078", 69, [("ready", 0), ("up", 22), ("down", 36), ("sho", 46)]),
    ];

    public static string SpritePath(string pose) => Folder + "call_" + pose;

    /// <summary>Resource path of the animator controller with one state per call (and "Idle", her standing picture).</summary>
    public const string ControllerPath = "Title/Animation/MinigameCall";

    /// <summary>The controller file: each call's state shows its poses by a sprite track on the animator's own image.</summary>
    public static string ControllerYaml()
    {
        static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        var yaml = new StringBuilder()
            .Append("# Made by the content build: Amelo's rock-paper-scissors calls, one state per call line, each as long as its call.\n")
            .Append("clips:\n  Idle:\n    length: 1\n    loop: true\n");
        foreach (var call in Calls)
        {
            yaml.Append("  ").Append(call.Key).Append(":\n    length: ").Append(F(call.Frames / (float)FramesPerSecond)).Append('\n')
                .Append("    tracks:\n      - path: \"\"\n        property: sprite\n        sprites:\n");
            foreach (var (pose, from) in call.Keys)
                yaml.Append("          - [").Append(F(from / (float)FramesPerSecond)).Append(", ").Append(SpritePath(pose)).Append("]\n");
        }
        yaml.Append("layers:\n  - name: Base Layer\n    default: Idle\n    states:\n      - { name: Idle, clip: Idle }\n");
        foreach (var call in Calls) yaml.Append("      - { name: ").Append(call.Key).Append(", clip: ").Append(call.Key).Append(" }\n");
        return yaml.ToString();
    }

    public static IReadOnlyList<string> Poses { get; } = ["ready", "show", "up", "down", "pon", "sho"];

    public static Drawing Pose(string pose) => new(640, 1000, c =>
    {
        var (figure, burst) = pose switch
        {
            "ready" => (Moods.Smile with { Arms = Arms.CallReady, Mouth = Mouth.TalkSmall, HeadTilt = -3 }, null),
            "show" => (Moods.Laugh with { Arms = Arms.CallRaised, Mouth = Mouth.TalkWide, HeadTilt = 5, HairSway = 3 }, null),
            "up" => (Moods.Talk with { Arms = Arms.CallRaised, Eyes = Eyes.Closed, Bob = 12, HeadTilt = -4, HairSway = -6 }, null),
            "down" => (Moods.Talk with { Arms = Arms.CallLowered, Mouth = Mouth.TalkSmall, Bob = -8, HeadTilt = 3, HairSway = 6 }, null),
            "pon" => (Moods.Wink with { Arms = Arms.CallThrust, Mouth = Mouth.Grin, HeadTilt = 6, HairSway = 8, Blush = true }, "ぽん！"),
            "sho" => (Moods.Laugh with { Arms = Arms.CallThrust, HeadTilt = -6, HairSway = -8 }, "しょ！"),
            _ => throw new ArgumentException($"[Content] no call pose '{pose}'"),
        };
        c.Save();
        Picture.FitHeroine(c, new SKRect(0, 10, 640, 1000), -200, 930);
        Heroine.Draw(c, figure, Ink.Colour(figure.Outfit));
        if (pose == "up") SwingLines(c, new SKPoint(215, 60), 1);
        if (pose == "down") SwingLines(c, new SKPoint(200, 430), -1);
        if (burst is not null) Burst(c, new SKPoint(44, 352 - figure.Bob), burst);
        c.Restore();
    });

    /// <summary>Three curved strokes trailing the fist's swing (direction 1 upwards, −1 downwards).</summary>
    private static void SwingLines(SKCanvas c, SKPoint fist, int direction)
    {
        using var stroke = new SKPaint
        {
            Color = SKColors.White.WithAlpha(230),
            StrokeWidth = 7,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true
        };
        using var shade = new SKPaint
        {
            Color = UiArt.DeepPink.WithAlpha(160),
            StrokeWidth = 11,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true
        };
        for (var i = 0; i < 3; i++)
        {
            using var arc = new SKPath();
            var x = fist.X + 55 + i * 20;
            arc.MoveTo(x, fist.Y + direction * (120 + i * 10));
            arc.QuadTo(x + 30, fist.Y + direction * 60, x - 10, fist.Y + direction * (10 - i * 6));
            c.DrawPath(arc, shade);
            c.DrawPath(arc, stroke);
        }
    }

    /// <summary>A spiky burst over her thrown hand with the last word of the call.</summary>
    private static void Burst(SKCanvas c, SKPoint at, string word)
    {
        using var outer = Heroine.StarPath(at, 150, 96, 14, -90);
        using var inner = Heroine.StarPath(at, 118, 82, 14, -77);
        using var pink = new SKPaint { Color = UiArt.Pink, IsAntialias = true };
        using var yellow = new SKPaint { Color = new SKColor(0xFF, 0xF0, 0x8A), IsAntialias = true };
        using var edge = new SKPaint
        {
            Color = UiArt.DeepPink,
            StrokeWidth = 6,
            Style = SKPaintStyle.Stroke,
            StrokeJoin = SKStrokeJoin.Round,
            IsAntialias = true
        };
        c.DrawPath(outer, pink);
        c.DrawPath(outer, edge);
        c.DrawPath(inner, yellow);
        Text.Draw(c, word, at.X, at.Y + 26, 74, SKColors.White, bold: true, align: SKTextAlign.Center, outline: UiArt.DeepPink, outlineWidth: 12);
    }
}
