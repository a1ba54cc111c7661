namespace Vesk.Platform.Services;

/// <summary>Local wall-clock time. Deadlines, life recovery and the daily reset all read it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; tests and the fixed-clock switch use it.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}
