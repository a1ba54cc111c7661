using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Vesk.App;

/// <summary>
/// The game's settings: appsettings.json beside the program, then settings.json in the data folder, then the
/// VESK__ environment variables. Players edit settings.json by hand; one that cannot be read (empty, cut short,
/// not JSON) is left out, so the game starts with the defaults, and <see cref="Ignored"/> says which file and why.
/// </summary>
public sealed class GameConfiguration
{
    public const string PlayerFileName = "settings.json";

    private GameConfiguration(IConfigurationRoot settings, IgnoredSettings? ignored)
    {
        Settings = settings;
        Ignored = ignored;
    }

    public IConfigurationRoot Settings { get; }

    /// <summary>The player's settings file that was left out, or null when it was read (or there is none).</summary>
    public IgnoredSettings? Ignored { get; }

    public static GameConfiguration Build(string programFolder, string profileFolder)
    {
        var playerFile = Path.Combine(profileFolder, PlayerFileName);
        try
        {
            return new GameConfiguration(Builder(programFolder, playerFile).Build(), null);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or JsonException or IOException or UnauthorizedAccessException)
        {
            return new GameConfiguration(Builder(programFolder, null).Build(), IgnoredSettings.Because(playerFile, e));
        }
    }

    private static IConfigurationBuilder Builder(string programFolder, string? playerFile)
    {
        var builder = new ConfigurationBuilder().AddJsonFile(Path.Combine(programFolder, "appsettings.json"), optional: true);
        if (playerFile is not null) builder.AddJsonFile(playerFile, optional: true);
        return builder.AddEnvironmentVariables("VESK__");
    }
}

/// <summary>A settings file that was left out: where it is, why (for the log), and the same in the player's words.</summary>
public sealed record IgnoredSettings(string File, string Reason, string PlayerReason)
{
    public static IgnoredSettings Because(string file, Exception e)
    {
        var json = Inner<JsonException>(e);
        var empty = System.IO.File.Exists(file) && new FileInfo(file).Length == 0;
        if (empty) return new IgnoredSettings(file, "the file is empty", "ファイルが空です。");
        if (json is { LineNumber: { } line })
            return new IgnoredSettings(file, $"not valid JSON at line {line + 1}: {json.Message}", $"{line + 1} 行目の書き方が正しくありません。");
        if (e is IOException or UnauthorizedAccessException)
            return new IgnoredSettings(file, "it cannot be read: " + e.Message, "ファイルを開けません。");
        return new IgnoredSettings(file, (json ?? e.InnerException ?? e).Message, "内容が設定ファイルの形になっていません。");
    }

    private static T? Inner<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException)
            if (e is T found) return found;
        return null;
    }
}
