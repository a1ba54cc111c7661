using System.Globalization;
using Vesk.Server.Rules;

namespace Vesk.Server.Api;

/// <summary>When gachas, album shops and the broadcast-time bonus are open, from the rules and the game clock.</summary>
public sealed class Schedule(GameRules rules, ItemCatalog catalog)
{
    public readonly record struct Window(DateTime Start, DateTime End)
    {
        public bool Contains(DateTime t) => Start <= t && t < End;
    }

    DateTime FirstOpen => DateTime.ParseExact(rules.Gacha.Schedule.FirstOpen, GameClock.DateTimeFormat, CultureInfo.InvariantCulture);
    TimeSpan Period => TimeSpan.FromDays(rules.Gacha.Schedule.PeriodDays);

    /// <summary>The window of an episode's gacha that is open at <paramref name="now"/>, else its next one, else its last one.</summary>
    public Window GachaWindow(int episode, DateTime now)
    {
        var episodes = catalog.EpisodeCount;
        var slot = (long)Math.Floor((now - FirstOpen) / Period);
        var own = episode - 1;
        long n;
        if (slot < 0 || !rules.Gacha.Schedule.Repeat) n = own;
        else n = slot + (((own - slot) % episodes) + episodes) % episodes;
        var start = FirstOpen + Period * n;
        return new Window(start, start + Period);
    }

    public bool GachaOpen(int episode, DateTime now) => episode >= 1 && episode <= catalog.EpisodeCount && GachaWindow(episode, now).Contains(now);

    /// <summary>An episode's album shop opens with its first gacha and stays open.</summary>
    public bool AlbumShopOpen(int episode, DateTime now) =>
        episode >= 1 && episode <= catalog.EpisodeCount && FirstOpen + Period * (episode - 1) <= now;

    /// <summary>The broadcast-time bonus in force at <paramref name="now"/>, if any.</summary>
    public Window? BroadcastBonus(DateTime now)
    {
        var b = rules.BroadcastBonus;
        var day = now.Date;
        while (day.DayOfWeek != b.DayOfWeek) day = day.AddDays(-1);
        var start = day + b.Start.ToTimeSpan();
        if (start > now) start = start.AddDays(-7);
        var window = new Window(start, start.AddMinutes(b.Minutes));
        return window.Contains(now) ? window : null;
    }
}
