using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Vesk.Platform.Color;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>A scissor rectangle in whole window pixels (x, y from the upper left), as the GPU applies it.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The pixels whose centres lie inside the rectangle: the ones a quad of that rectangle fills.</summary>
    public static PixelRect Covered(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x1), (int)MathF.Round(y1));

    public PixelRect Intersect(PixelRect o) =>
        new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public bool Overlaps(float x0, float y0, float x1, float y1) => x1 > X0 && x0 < X1 && y1 > Y0 && y0 < Y1;

    public bool Contains(float x0, float y0, float x1, float y1) => x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;
}

/// <summary>
/// Feeds textured quads to raylib's batch. Consecutive quads of one texture form one draw call;
/// the scissor is only changed (and the batch only flushed) when a quad that needs the clip
/// reaches the screen, so a mask whose children all lie inside it costs nothing. Quads outside the
/// window or the clip are dropped.
/// </summary>
internal sealed class QuadBatch
{
    private const uint NoTexture = uint.MaxValue;

    private PixelRect window;
    private PixelRect? wanted;
    private PixelRect? applied;
    private uint texture = NoTexture;
    private long flushTicks;

    public int Quads { get; private set; }
    public int Flushes { get; private set; }
    public double ScreenAreas { get; private set; }

    /// <summary>Seconds spent in batch flushes this frame (the GPU driver's share of the draw).</summary>
    public double FlushSeconds => Stopwatch.GetElapsedTime(0, flushTicks).TotalSeconds;

    /// <summary>The clip that quads drawn from now on must respect, or null for the whole window.</summary>
    public PixelRect? Clip
    {
        get => wanted;
        set => wanted = value;
    }

    /// <summary>The area quads may cover at all: the clip, else the window.</summary>
    public PixelRect Visible => wanted ?? window;

    public void Begin(int width, int height)
    {
        window = new PixelRect(0, 0, width, height);
        wanted = null;
        applied = null;
        texture = NoTexture;
        Quads = 0;
        Flushes = 0;
        ScreenAreas = 0;
        flushTicks = 0;
    }

    /// <summary>Draws everything queued and leaves raylib with no scissor.</summary>
    public void End()
    {
        Flush();
        if (applied is not null) RL.EndScissorMode();
        applied = null;
        wanted = null;
    }

    /// <summary>
    /// One quad by its corners in window pixels (top-left, bottom-left, bottom-right, top-right),
    /// texture coordinates u0..u1 left to right and vTop/vBottom.
    /// </summary>
    public void Add(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float u1, float vTop, float vBottom, Color color)
    {
        var x0 = MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X));
        var x1 = MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X));
        var y0 = MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y));
        var y1 = MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y));
        var visible = Visible;
        if (!visible.Overlaps(x0, y0, x1, y1)) return;
        // A quad wholly inside the wanted clip looks the same under any scissor that also holds it.
        if (wanted != applied && !(visible.Contains(x0, y0, x1, y1) && (applied is not { } a || a.Contains(x0, y0, x1, y1))))
            ApplyClip();
        if (textureId != texture)
        {
            if (texture != NoTexture) Rlgl.End();
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            texture = textureId;
        }
        Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Quads++;
        var area = MathF.Abs((br.X - tl.X) * (bl.Y - tr.Y) - (bl.X - tr.X) * (br.Y - tl.Y)) / 2;
        // Axis-aligned quads (nearly all) count only their visible part.
        if (tl.X == bl.X && tl.Y == tr.Y)
            area = MathF.Max(0, MathF.Min(x1, visible.X1) - MathF.Max(x0, visible.X0)) * MathF.Max(0, MathF.Min(y1, visible.Y1) - MathF.Max(y0, visible.Y0));
        ScreenAreas += area / ((double)window.X1 * window.Y1);
    }

    /// <summary>Hands the GPU everything queued so far (before drawing with raylib directly, such as 3D).</summary>
    public void Flush()
    {
        if (texture != NoTexture) Rlgl.End();
        texture = NoTexture;
        var started = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        flushTicks += Stopwatch.GetTimestamp() - started;
        Flushes++;
    }

    /// <summary>Makes the wanted clip the GPU's scissor (for drawing that bypasses the batch).</summary>
    public void ApplyClip()
    {
        if (wanted == applied) return;
        Flush();
        if (wanted is { } r) RL.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.X1 - r.X0), Math.Max(0, r.Y1 - r.Y0));
        else RL.EndScissorMode();
        applied = wanted;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
