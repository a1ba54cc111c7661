using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Chooses what Amelo says at each step of a match, plays the line's voice on the voice channel and
/// writes its text into the balloon; for her reaction it also sets the comment panel's pictures. A
/// line's key names both its voice clip (pack "jk_voice") and its text (<see cref="MatchLines"/>).
/// </summary>
public static class MinigameTalkbox
{
    public const string PictureFolder = "Title/Animation/minigame_sprites/";

    /// <summary>Background and heroine picture of each reaction set.</summary>
    internal static readonly IReadOnlyDictionary<string, (string Background, string Heroine)> PictureSets = new Dictionary<string, (string, string)>
    {
        ["PlayerWin1"] = ("21-23_PlayerWin1_bg", "21_PlayerWin1_1"),
        ["PlayerWin2"] = ("24-29_PlayerWin2_bg", "27_PlayerWin2_4"),
        ["PlayerWin3"] = ("30-32_PlayerWin3_bg", "30_PlayerWin3_1"),
        ["PlayerWin4"] = ("33-35_PlayerWin4_bg", "33_PlayerWin4_1"),
        ["PlayerWin5"] = ("36-38_PlayerWin5_bg", "36_PlayerWin5_1"),
        ["AmeloWin3"] = ("45-47_AmeloWin3_bg", "45_AmeloWin3_1"),
    };

    /// <summary>Greeting (0), lead-in (1) or the bout's announcement (2).</summary>
    public static void PlayIntoro(int stage, int declaration_id, Text? text)
    {
        switch (stage)
        {
            case 0:
                var save = SaveData.Instance;
                var first = save.isFirstMinigame;
                save.isFirstMinigame = false;
                var hour = GameRuntime.Running.Services.Clock.Now.Hour;
                setTextCompornet(Pick(GreetingKeys(first, hour, save.items.inventory.getNow(ItemName.HPLevel))), text);
                break;
            case 1:
                setTextCompornet(Pick(Keys(34, 36)), text);
                break;
            case 2:
                setTextCompornet(AnnouncementKey(declaration_id), text);
                break;
        }
    }

    /// <summary>Stage 0 speaks the call and returns its key; stage 1 names her hand, voice only.</summary>
    public static string PlayHandResult(int stage, GameInfo info, Text? boxcmp)
    {
        if (stage == 0)
        {
            var key = Pick(CallKeys(info.prevResult));
            setTextCompornet(key, boxcmp);
            return key;
        }
        if (stage == 1)
        {
            var name = HandNameKey(info.enemy, info.enemyWinCount);
            var clip = name.Length > 0 ? VoiceClip(name) : null;
            if (clip is null) Log.Warning("null..");
            else AudioManager.getInstance().playVoice(clip);
        }
        return "";
    }

    /// <summary>Her reaction with its pictures (0), the streak comment (1), the question whether to go on (2).</summary>
    public static void PlayOutoro(int stage, GameInfo info, Text? boxcmp, Image? imgBG, Image? imgChara)
    {
        switch (stage)
        {
            case 0:
                var keys = ReactionKeys(info, out var pictures);
                if (pictures is not null) SetPictures(pictures, imgBG, imgChara);
                setTextCompornet(Pick(keys), boxcmp);
                break;
            case 1:
                setTextCompornet(Pick(StreakKeys(info)), boxcmp);
                break;
            case 2:
                setTextCompornet(Pick(QuestionKeys(info)), boxcmp);
                break;
        }
    }

    internal static string[] GreetingKeys(bool firstOfPage, int hour, int happinessLevel)
    {
        if (!firstOfPage) return happinessLevel is >= 1 and <= 5 ? Keys(19 + (happinessLevel - 1) * 3, 21 + (happinessLevel - 1) * 3) : [];
        var fromSix = (hour + 18) % 24;
        if (fromSix < 4) return Keys(1, 3);
        var group = (fromSix - 4) / 4;
        return Keys(4 + group * 3, 6 + group * 3);
    }

    internal static string AnnouncementKey(int declaration_id) => declaration_id is >= 1 and <= 36 ? Key(36 + declaration_id) : "";

    internal static string[] CallKeys(GameInfo.RESULTTYPE prevResult) => prevResult == GameInfo.RESULTTYPE.Draw ? Keys(76, 78) : Keys(73, 75);

    internal static string HandNameKey(GameInfo.HANDTYPE enemy, int winCount)
    {
        var first = enemy switch { GameInfo.HANDTYPE.Gu => 79, GameInfo.HANDTYPE.Choki => 82, GameInfo.HANDTYPE.Pa => 85, _ => 0 };
        if (first == 0) return "";
        return Key(first + (winCount <= 4 ? 0 : winCount <= 9 ? 1 : 2));
    }

    /// <summary>Her reaction to the bout's outcome and the picture set that goes with it (null: pictures unchanged).</summary>
    internal static string[] ReactionKeys(GameInfo info, out string? pictures)
    {
        pictures = null;
        if (info.nowResult == GameInfo.RESULTTYPE.Lose)
        {
            pictures = "AmeloWin3";
            return info.drawCount >= GameInfo.DRAW_LIMIT ? [Key(113), Key(114), Key(115), Key(116), Key(118)] : [];
        }
        if (info.nowResult != GameInfo.RESULTTYPE.Win || info.declaration_id < 0) return [];
        var id = info.declaration_id;
        pictures = id switch { 0 => "PlayerWin1", <= 3 => "PlayerWin2", <= 6 => "PlayerWin3", <= 9 => "PlayerWin4", _ => "PlayerWin5" };
        if (id == 0) return Keys(88, 92);
        if (id <= 3) return [Key(92 + id)];
        if (id >= 10) return Keys(102, 112);
        var hand = info.enemy switch { GameInfo.HANDTYPE.Gu => 0, GameInfo.HANDTYPE.Choki => 1, GameInfo.HANDTYPE.Pa => 2, _ => -1 };
        if (hand < 0) return [];
        // Columns rock, scissors, paper: 96–98 "she really threw the hinted hand", 99–101 "she threw this one", 150 "saw through you".
        int[][] byHint =
        [
            [96, 100, 101], [99, 97, 101], [99, 100, 98],
            [99, 150, 150], [150, 100, 150], [150, 150, 101],
        ];
        return [Key(byHint[id - 4][hand])];
    }

    internal static string[] StreakKeys(GameInfo info)
    {
        if (info.nowResult != GameInfo.RESULTTYPE.Lose) return [];
        return info.enemyWinCount switch
        {
            2 => Keys(123, 125),
            4 => Keys(126, 128),
            6 => Keys(129, 131),
            9 => Keys(132, 134),
            >= 10 and <= 19 => [Key(125 + info.enemyWinCount)],
            _ => [],
        };
    }

    internal static string[] QuestionKeys(GameInfo info) =>
        info.nowResult == GameInfo.RESULTTYPE.Lose && info.enemyWinCount != GameInfo.MAX_COUNT - 1 ? Keys(145, 149) : [];

    /// <summary>Speaks one line: its voice on the voice channel and its text in the balloon. An empty key does nothing.</summary>
    private static void setTextCompornet(string v_filename, Text? txtCmp)
    {
        if (v_filename.Length == 0) return;
        AudioManager.getInstance().playVoice(VoiceClip(v_filename));
        if (txtCmp is null) Log.Error("[MinigameTalkbox]: no balloon text for " + v_filename);
        else txtCmp.Value = MatchLines.Text(v_filename);
    }

    private static AudioClip? VoiceClip(string key)
    {
        var assets = AssetDataManager.Instance;
        if (assets is not null) return assets.LoadAsset<AudioClip>(key);
        Log.Error("[MinigameTalkbox]: no asset manager to load the voice " + key);
        return null;
    }

    private static void SetPictures(string set, Image? imgBG, Image? imgChara)
    {
        var (background, heroine) = PictureSets[set];
        var resources = GameRuntime.Running.Resources;
        if (imgBG is null || imgChara is null) Log.Error("[MinigameTalkbox]: the comment panel lacks its pictures for " + set);
        if (imgBG is not null) imgBG.Sprite = resources.LoadSprite(PictureFolder + background);
        if (imgChara is not null) imgChara.Sprite = resources.LoadSprite(PictureFolder + heroine);
    }

    private static string Pick(string[] keys) => keys.Length == 0 ? "" : keys[GameRuntime.Running.Services.Random.Next(keys.Length)];

    private static string Key(int n) => "jk_s" + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Keys(int first, int last) => Enumerable.Range(first, last - first + 1).Select(Key).ToArray();
}
