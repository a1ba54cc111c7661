using System.Collections;

namespace Vesk.Platform;

/// <summary>Something a routine can yield to wait on; it is polled once per frame.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}

/// <summary>Waits a number of frames (0 resumes on the next frame, like yielding null).</summary>
public sealed class WaitFrames(int frames) : IWaitCondition
{
    private int left = frames;
    public bool IsDone => --left < 0;
}

/// <summary>Waits for game time to pass; game time advances 1/60 s per step.</summary>
public sealed class WaitSeconds : IWaitCondition
{
    private readonly double until;
    private readonly GameRuntime runtime;

    public WaitSeconds(double seconds)
    {
        runtime = GameRuntime.Running;
        until = runtime.Time + seconds;
    }

    public bool IsDone => runtime.Time >= until - 1e-9;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool IsDone => condition();
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> stack = new();
    private IWaitCondition? waiting;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }
    public bool IsDone => IsFinished;

    public void Stop() => IsFinished = true;

    /// <summary>Runs the routine until its next yield. Returns false once it has finished.</summary>
    internal bool Step()
    {
        if (IsFinished) return false;
        if (waiting is not null)
        {
            if (!waiting.IsDone) return true;
            waiting = null;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"[Runtime]: routine of {Owner.GetType().Name} on {Owner.GameObject.Path} failed: {e}");
                IsFinished = true;
                return false;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWaitCondition condition:
                    if (condition.IsDone) continue;
                    waiting = condition;
                    return true;
                default:
                    return true;
            }
        }
        IsFinished = true;
        return false;
    }
}

/// <summary>All routines of one runtime, stepped once per frame after the updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        // Like the update hooks, a routine runs its first part at once.
        if (!routine.Step()) routines.Remove(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StepAll()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsFinished) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            if (!r.Owner.IsActiveAndEnabled) continue;
            r.Step();
        }
        routines.RemoveAll(r => r.IsFinished);
    }
}
