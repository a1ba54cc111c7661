/*
 * Turns the rows of builtin.tsv into drawings and saves them as PNG files, together with three WAV
 * sounds and a YAML file for the match call. Write asks Pictures for the list, renders it in
 * parallel and passes the bytes to Save. A row names its drawer, and DrawBuiltin maps that name to
 * a method in the art classes when the drawing is painted. A new kind of picture therefore needs
 * both a table row and a case in DrawBuiltin.
 */
using SkiaSharp;
using Vesk.Content.Art;
using Vesk.Content.Sound;

namespace Vesk.Content;

/// <summary>
/// Writes the game's built-in resources (interface skin, present boxes, match pictures and call animations, sound effects)
/// as files under a resource folder, e.g. DIR/Title/UI_sprite/button_yes.png. Other files in DIR are left alone.
/// </summary>
public static class BuiltinResources
{
    /// <summary>
    /// Returns the paths relative to dir, pictures first in table order and then the four other
    /// files. Files are written straight into place, so a failure part way leaves the earlier ones
    /// on disk. Progress is reported once, at the end.
    /// </summary>
    public static IReadOnlyList<string> Write(string dir, int seed, IProgress<string>? progress)
    {
        var pictures = Pictures(seed);
        // The 4 covers the three sounds and the YAML file stored after the pictures; another fixed
        // file needs a larger number and its own index.
        var written = new string[pictures.Count + 4];
        // Iterations fill separate slots, so no lock is needed and the order does not depend on
        // timing. Paths in the table must be unique, or two threads could write the same file.
        Parallel.For(0, pictures.Count, i => written[i] = Save(dir, pictures[i].Path + ".png", pictures[i].Drawing.Png()));
        written[pictures.Count] = Save(dir, "Title/SoundEffects/ButtonPush.wav", Wav.Encode(Effects.ButtonPush(), Effects.SampleRate, 1));
        written[pictures.Count + 1] = Save(dir, "Title/SoundEffects/HPLevelUp.wav", Wav.Encode(Effects.HpLevelUp(), Effects.SampleRate, 1));
        written[pictures.Count + 2] = Save(dir, "Title/SoundEffects/ItemGet.wav", Wav.Encode(Effects.ItemGet(), Effects.SampleRate, 1));
        written[pictures.Count + 3] = Save(dir, MatchCall.ControllerPath + ".yaml", System.Text.Encoding.UTF8.GetBytes(MatchCall.ControllerYaml()));
        progress?.Report($"組み込みリソース {written.Length} 件を書き出しました");
        return written;
    }

    /// <summary>The built-in pictures of Data/builtin.tsv with their resource paths.</summary>
    internal static IReadOnlyList<(string Path, Drawing Drawing)> Pictures(int seed)
    {
        // One SceneArt is shared by the drawings, and Write renders them in parallel, so the scene
        // methods must cope with concurrent calls. The seed reaches the pictures only through this
        // object.
        var scenes = new SceneArt(seed, Episode.LoadAll());
        return EmbeddedData.ReadTable("builtin.tsv").Select(c =>
        {
            // Columns are path without extension, width, height, drawer and an optional argument.
            // A width or height that is not a whole number throws while the list is being built.
            var (w, h) = (int.Parse(c[1]), int.Parse(c[2]));
            var arg = c.Length > 4 ? c[4] : "";
            return (c[0], new Drawing(w, h, canvas => DrawBuiltin(canvas, c[3], arg, w, h, scenes)));
        }).ToList();
    }

    private static string Save(string dir, string relative, byte[] bytes)
    {
        var path = Path.Combine(dir, relative);
        // Does nothing when the folder already exists, so parallel saves into one folder do not
        // clash here. An existing file of the same name is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return relative;
    }

    private static void DrawBuiltin(SKCanvas c, string drawer, string arg, int w, int h, SceneArt scenes)
    {
        // Drawers with one argument use arg whole, and those with two use these pieces, so a label
        // cannot contain a space: "OK pink" gives the label "OK" and the colour Pink. A missing
        // second piece throws an index error.
        var args = arg.Split(' ');
        switch (drawer)
        {
            case "button": UiArt.RoundedButton(c, new SKRect(0, 0, w, h), UiArt.NamedColour(arg), ""); break;
            case "labelled_button": UiArt.RoundedButton(c, new SKRect(0, 0, w, h), UiArt.NamedColour(args[1]), args[0]); break;
            case "mark_new": UiArt.MarkNew(c, w, h); break;
            case "mark_convert": UiArt.MarkConvert(c, w, h); break;
            case "album_mask": UiArt.AlbumMask(c, w, h); break;
            case "lineup": UiArt.LineupBackground(c, w, h, UiArt.NamedColour(arg)); break;
            case "hand_icon": UiArt.HandIcon(c, w, h, Enum.Parse<HandShape>(arg)); break;
            case "match_hand": SceneArt.MatchHand(Enum.Parse<HandShape>(args[0]), int.Parse(args[1])).Paint(c); break;
            case "present_box": UiArt.PresentBox(c, w, h, arg); break;
            // The scene and call drawings paint themselves and are not given w and h, unlike the
            // UiArt and GachaArt cases.
            case "match_bg": scenes.MatchBackground().Paint(c); break;
            case "match_greeting": SceneArt.MatchGreeting().Paint(c); break;
            case "match_call": MatchCall.Pose(arg).Paint(c); break;
            case "reaction_bg": scenes.ReactionBackground(arg).Paint(c); break;
            case "reaction": scenes.ReactionHeroine(arg).Paint(c); break;
            case "window": UiArt.Window(c, w, h); break;
            case "title_bg": scenes.TitleBackground().Paint(c); break;
            case "title_logo": SceneArt.TitleLogo().Paint(c); break;
            case "app_icon": SceneArt.AppIcon().Paint(c); break;
            case "maker_logo": SceneArt.MakerLogo().Paint(c); break;
            case "footer": UiArt.FooterIcon(c, w, h, args[0], SKColor.Parse(args[1])); break;
            // Any argument other than "fill" draws the empty track; likewise any arrow argument
            // other than "left" points right.
            case "bar": UiArt.Bar(c, w, h, arg == "fill"); break;
            case "arrow": UiArt.Arrow(c, w, h, arg == "left"); break;
            case "cursor": UiArt.Cursor(c, w, h); break;
            case "soldout": UiArt.SoldOut(c, w, h); break;
            case "gacha_roll_button": GachaArt.RollButton(c, w, h, args[0], SKColor.Parse(args[1])); break;
            case "gacha_free": GachaArt.FreeBubble(c, w, h); break;
            case "gacha_time_box": GachaArt.TimeBox(c, w, h); break;
            case "gacha_roll_bg": GachaArt.RollBackground(c, w, h); break;
            case "gacha_strip_frame": GachaArt.StripFrame(c, w, h); break;
            case "gacha_tap": GachaArt.TapHint(c, w, h); break;
            case "gacha_slow": GachaArt.SlowEffect(c, w, h); break;
            case "gacha_reveal_glow": GachaArt.RevealGlow(c, w, h); break;
            case "gacha_name_plate": GachaArt.NamePlate(c, w, h); break;
            default: throw new InvalidDataException($"[Content] builtin.tsv: unknown drawer '{drawer}'");
        }
    }
}
