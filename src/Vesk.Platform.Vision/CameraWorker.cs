using System.Runtime.ExceptionServices;

namespace Vesk.Platform.Vision;

/// <summary>One picture read and searched by the worker: RGBA pixels, the marker pose if
/// found, when it was captured (stopwatch ticks) and the lens it was searched with.</summary>
internal sealed record CameraResult(byte[] Rgba, int Width, int Height,
    (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? Pose, long CapturedAt,
    Vesk.Platform.AR.CameraLens Lens);

/// <summary>
/// Runs a camera's read-and-search on a thread of its own and hands the frame thread only the
/// newest result: a result not taken before the next one is ready is dropped and its buffer reused,
/// so nothing piles up. Free-running (a webcam) it reads as fast as the source gives pictures; in
/// step (a file played one picture per game frame) it reads the next picture while the game draws
/// the last one, and <see cref="Take"/> waits for it. A failure on the worker stops it and is thrown
/// from the next <see cref="Take"/>, on the frame thread.
/// </summary>
internal sealed class CameraWorker : IDisposable
{
    private readonly Func<byte[]?, CameraResult?> read;
    private readonly Action finish;
    private readonly bool inStep;
    private readonly object gate = new();
    private readonly Stack<byte[]> spare = new();
    private readonly Thread thread;
    private CameraResult? newest;
    private bool wanted;

    /// <summary>In step: the picture asked for has been read (or found missing) and not yet taken.</summary>
    private bool answered;
    private bool stopping;
    private bool ended;
    private ExceptionDispatchInfo? failure;

    /// <param name="read">Reads one picture into the buffer (or a new one when it is null or the wrong size); null when none came.</param>
    /// <param name="finish">Releases the source; runs on the worker as it ends.</param>
    public CameraWorker(Func<byte[]?, CameraResult?> read, Action finish, bool inStep)
    {
        this.read = read;
        this.finish = finish;
        this.inStep = inStep;
        wanted = true;
        thread = new Thread(Loop) { IsBackground = true, Name = "AR camera" };
        thread.Start();
    }

    /// <summary>The newest result not yet taken (waiting for the one being read when in step), or null.</summary>
    public CameraResult? Take()
    {
        lock (gate)
        {
            while (inStep && !answered && failure is null && !ended) Monitor.Wait(gate);
            if (failure is { } error)
            {
                failure = null;
                error.Throw();
            }
            var taken = newest;
            newest = null;
            if (inStep && answered)
            {
                answered = false;
                wanted = true;
                Monitor.PulseAll(gate);
            }
            return taken;
        }
    }

    /// <summary>Gives back a buffer the frame thread no longer shows, for the worker to read into.</summary>
    public void Recycle(byte[] buffer)
    {
        lock (gate) spare.Push(buffer);
    }

    private void Loop()
    {
        try
        {
            while (true)
            {
                byte[]? buffer;
                lock (gate)
                {
                    while (inStep && !wanted && !stopping) Monitor.Wait(gate);
                    if (stopping) return;
                    wanted = false;
                    spare.TryPop(out buffer);
                }
                var result = read(buffer);
                lock (gate)
                {
                    if (buffer is not null && result?.Rgba != buffer) spare.Push(buffer);
                    if (result is not null)
                    {
                        if (newest is not null) spare.Push(newest.Rgba);
                        newest = result;
                    }
                    answered = true;
                    Monitor.PulseAll(gate);
                    if (!inStep)
                    {
                        wanted = true;
                        // nothing came (a webcam between pictures): try again shortly
                        if (result is null && !stopping) Monitor.Wait(gate, 30);
                    }
                }
            }
        }
        catch (Exception e)
        {
            lock (gate) failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            finish();
            lock (gate)
            {
                ended = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Stops the worker and waits for it to release the source.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (!thread.Join(TimeSpan.FromSeconds(3))) Log.Error(
            "[AR]: the camera thread did not stop within 3 s; it releases the camera when its read returns");
    }
}
