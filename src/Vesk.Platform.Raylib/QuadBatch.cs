using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Vesk.Platform.Color;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Feeds textured quads to raylib's batch. Quads are queued and reach the GPU at a flush, without
/// those that opaque quads queued after them hide (<see cref="CoveredQuads"/>); consecutive quads of
/// one texture form one draw call. The scissor is only changed when a quad that needs the clip
/// comes, so a mask whose children all lie inside it costs nothing. Quads outside the window or the
/// clip are dropped.
/// </summary>
internal sealed class QuadBatch
{
    private const uint NoTexture = uint.MaxValue;

    private readonly record struct Queued(uint Texture, Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr,
        float U0, float U1, float VTop, float VBottom, Color Color, PixelRect? Scissor);

    private readonly CoveredQuads covered = new();
    private Queued[] queue = new Queued[256];
    private QuadExtent[] extents = new QuadExtent[256];
    private bool[] hidden = new bool[256];
    private int queued;
    private PixelRect window;
    private PixelRect? wanted;
    private PixelRect? applied;
    private PixelRect? onGpu;
    private long flushTicks;

    public int Quads { get; private set; }
    public int Flushes { get; private set; }
    /// <summary>Window areas of the frame's quads, those left out as hidden included (the area a floor program draws for comparison).</summary>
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
        onGpu = null;
        queued = 0;
        Quads = 0;
        Flushes = 0;
        ScreenAreas = 0;
        flushTicks = 0;
    }

    /// <summary>Draws everything queued and leaves raylib with no scissor.</summary>
    public void End()
    {
        Flush();
        if (onGpu is not null) RL.EndScissorMode();
        onGpu = null;
        applied = null;
        wanted = null;
    }

    /// <summary>
    /// One quad by its corners in window pixels (top-left, bottom-left, bottom-right, top-right),
    /// texture coordinates u0..u1 left to right and vTop/vBottom. <paramref name="opaqueTexture"/>
    /// says every texel the quad samples is opaque, so with an opaque colour it hides what is under it.
    /// </summary>
    public void Add(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float u1, float vTop, float vBottom, Color color, bool opaqueTexture = false)
    {
        var x0 = MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X));
        var x1 = MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X));
        var y0 = MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y));
        var y1 = MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y));
        var visible = Visible;
        if (!visible.Overlaps(x0, y0, x1, y1)) return;
        // A quad wholly inside the wanted clip looks the same under any scissor that also holds it.
        if (wanted != applied && !(visible.Contains(x0, y0, x1, y1) && (applied is not { } a || a.Contains(x0, y0, x1, y1))))
            applied = wanted;
        if (queued == queue.Length) Grow();
        queue[queued] = new Queued(textureId, tl, bl, br, tr, u0, u1, vTop, vBottom, color, applied);
        var axisAligned = tl.X == bl.X && tr.X == br.X && tl.Y == tr.Y && bl.Y == br.Y;
        var shown = new ScreenBox(x0, y0, x1, y1).Intersect(applied ?? window);
        extents[queued] = new QuadExtent(shown, opaqueTexture && axisAligned && ToByte(color.A) == 255);
        queued++;
        Quads++;
        var area = MathF.Abs((br.X - tl.X) * (bl.Y - tr.Y) - (bl.X - tr.X) * (br.Y - tl.Y)) / 2;
        // Axis-aligned quads (nearly all) count only their visible part.
        if (tl.X == bl.X && tl.Y == tr.Y)
            area = MathF.Max(0, MathF.Min(x1, visible.X1) - MathF.Max(x0, visible.X0)) * MathF.Max(0,
                MathF.Min(y1, visible.Y1) - MathF.Max(y0, visible.Y0));
        ScreenAreas += area / ((double)window.X1 * window.Y1);
    }

    /// <summary>Hands the GPU everything queued so far (before drawing with raylib directly, such as 3D), under the applied clip.</summary>
    public void Flush()
    {
        covered.Mark(extents.AsSpan(0, queued), hidden.AsSpan(0, queued));
        var texture = NoTexture;
        for (var i = 0; i < queued; i++)
        {
            if (hidden[i]) continue;
            ref readonly var q = ref queue[i];
            if (q.Scissor != onGpu)
            {
                if (texture != NoTexture) Rlgl.End();
                texture = NoTexture;
                SetScissor(q.Scissor);
            }
            if (q.Texture != texture)
            {
                if (texture != NoTexture) Rlgl.End();
                Rlgl.SetTexture(q.Texture);
                Rlgl.Begin(DrawMode.Quads);
                texture = q.Texture;
            }
            Rlgl.Color4ub(ToByte(q.Color.R), ToByte(q.Color.G), ToByte(q.Color.B), ToByte(q.Color.A));
            Rlgl.TexCoord2f(q.U0, q.VTop); Rlgl.Vertex2f(q.Tl.X, q.Tl.Y);
            Rlgl.TexCoord2f(q.U0, q.VBottom); Rlgl.Vertex2f(q.Bl.X, q.Bl.Y);
            Rlgl.TexCoord2f(q.U1, q.VBottom); Rlgl.Vertex2f(q.Br.X, q.Br.Y);
            Rlgl.TexCoord2f(q.U1, q.VTop); Rlgl.Vertex2f(q.Tr.X, q.Tr.Y);
        }
        if (texture != NoTexture) Rlgl.End();
        queued = 0;
        if (onGpu != applied) SetScissor(applied);
        else DrawQueued();
    }

    /// <summary>Makes the wanted clip the GPU's scissor (for drawing that bypasses the batch).</summary>
    public void ApplyClip()
    {
        if (wanted == applied) return;
        applied = wanted;
        Flush();
    }

    /// <summary>Draws what raylib holds under the scissor in force, then sets the next one.</summary>
    private void SetScissor(PixelRect? scissor)
    {
        DrawQueued();
        if (scissor is { } r) RL.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.X1 - r.X0), Math.Max(0, r.Y1 - r.Y0));
        else RL.EndScissorMode();
        onGpu = scissor;
    }

    private void DrawQueued()
    {
        var started = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        flushTicks += Stopwatch.GetTimestamp() - started;
        Flushes++;
    }

    private void Grow()
    {
        Array.Resize(ref queue, queue.Length * 2);
        Array.Resize(ref extents, queue.Length);
        Array.Resize(ref hidden, queue.Length);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
