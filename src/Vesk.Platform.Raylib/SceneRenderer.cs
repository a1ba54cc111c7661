using System.Numerics;
using Raylib_cs;
using Image = Vesk.Platform.UI.Image;
using Color = Vesk.Platform.Color;
using Vesk.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Draws the loaded scenes in hierarchy order (later siblings on top), canvases by sort order.
/// Every element is a textured quad through the object's full 2D transform, so nested scale and
/// rotation are honoured; masks clip by scissor rectangles intersected down the tree.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly TextRasterizer text;
    private readonly ModelDrawer models = new();
    private CanvasView view;
    private Rectangle? clip;

    public SceneRenderer(TextRasterizer text) => this.text = text;

    public int TextureCount => textures.Count;

    public void Draw(GameRuntime runtime, CanvasView canvasView)
    {
        view = canvasView;
        clip = null;
        var roots = runtime.Scenes.ActiveScene.Roots
            .Concat(runtime.Scenes.Persistent.Roots)
            .Select((root, index) => (root, index))
            .OrderBy(r => r.root.GetComponent<Canvas>()?.SortOrder ?? 0)
            .ThenBy(r => r.index)
            .Select(r => r.root)
            .ToList();
        var focused = runtime.Events.Focused;
        var caretOn = (runtime.Frame / 30) % 2 == 0;
        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy) DrawObject(root, Matrix3x2.Identity, 1f, focused, caretOn);
        }
        Rlgl.DrawRenderBatchActive();
        if (clip is not null) RL.EndScissorMode();
        textures.EndFrame();
        models.EndFrame();
    }

    private void DrawObject(SceneObject o, Matrix3x2 parentWorld, float alpha, InputField? focused, bool caretOn)
    {
        var world = o.LocalMatrix * parentWorld;
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;

        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.IsDestroyed || o.Rect is null) continue;
            switch (c)
            {
                case Image image:
                    DrawImage(o, image, world, alpha);
                    break;
                case Text label:
                    DrawText(o, label, world, alpha);
                    break;
                case Vesk.Platform.Models.ModelView modelView:
                    models.Draw(modelView, ScreenBounds(o.Rect.LocalRect, world));
                    break;
            }
        }
        if (focused is not null && focused.GameObject == o && caretOn) DrawCaret(focused, alpha);

        var previousClip = clip;
        var masked = false;
        if (o.GetComponent<RectMask>() is not null && o.Rect is not null)
        {
            PushClip(ScreenBounds(o.Rect.LocalRect, world));
            masked = true;
        }
        foreach (var child in o.Children)
            if (child.ActiveSelf && !child.IsDestroyed) DrawObject(child, world, alpha, focused, caretOn);
        if (masked) SetClip(previousClip);
    }

    private static Color Tint(SceneObject o, Graphic g)
    {
        var color = g.Color;
        foreach (var c in o.Components)
            if (c is Selectable s && s.TargetGraphic == g) color *= s.CurrentTint;
        return color;
    }

    private void DrawImage(SceneObject o, Image image, Matrix3x2 world, float alpha)
    {
        var color = Tint(o, image);
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f) return;
        var (min, max) = o.Rect!.LocalRect;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            Quad(Rlgl.GetTextureIdDefault(), min, max, Vector2.Zero, Vector2.One, world, color);
            return;
        }
        var texture = textures.For(sprite);
        if (image.PreserveAspect)
        {
            var size = max - min;
            var aspect = sprite.Width / (float)sprite.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            var centre = (min + max) / 2;
            min = centre - fitted / 2;
            max = centre + fitted / 2;
        }
        switch (image.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(texture.Id, sprite, min, max, world, color);
                break;
            case ImageType.Filled:
                DrawFilled(texture.Id, image, min, max, world, color);
                break;
            default:
                Quad(texture.Id, min, max, Vector2.Zero, Vector2.One, world, color);
                break;
        }
    }

    private void DrawFilled(uint textureId, Image image, Vector2 min, Vector2 max, Matrix3x2 world, Color color)
    {
        var f = Math.Clamp(image.FillAmount, 0f, 1f);
        if (f <= 0) return;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        switch (image.FillOrigin)
        {
            case FillOrigin.Left: max.X = min.X + (max.X - min.X) * f; uv1.X = f; break;
            case FillOrigin.Right: min.X = max.X - (max.X - min.X) * f; uv0.X = 1 - f; break;
            case FillOrigin.Bottom: max.Y = min.Y + (max.Y - min.Y) * f; uv0.Y = 1 - f; break;
            case FillOrigin.Top: min.Y = max.Y - (max.Y - min.Y) * f; uv1.Y = f; break;
        }
        Quad(textureId, min, max, uv0, uv1, world, color);
    }

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both.</summary>
    private void DrawSliced(uint textureId, Sprite sprite, Vector2 min, Vector2 max, Matrix3x2 world, Color color)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        var ppu = sprite.PixelsPerUnit;
        var size = max - min;
        var shrink = MathF.Min(1f, MathF.Min(size.X / ((b.X + b.Z) / ppu + 1e-3f), size.Y / ((b.Y + b.W) / ppu + 1e-3f)));
        float[] xs = [min.X, min.X + b.X / ppu * shrink, max.X - b.Z / ppu * shrink, max.X];
        float[] ys = [min.Y, min.Y + b.Y / ppu * shrink, max.Y - b.W / ppu * shrink, max.Y];
        float[] us = [0, b.X / sprite.Width, 1 - b.Z / sprite.Width, 1];
        // Texture v runs downwards, canvas y upwards.
        float[] vs = [1, 1 - b.Y / sprite.Height, b.W / sprite.Height, 0];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                Quad(textureId, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), world, color);
    }

    private void DrawText(SceneObject o, Text label, Matrix3x2 world, float alpha)
    {
        var color = Tint(o, label);
        var a = color.A * alpha;
        if (a <= 0.002f || string.IsNullOrEmpty(label.Value)) return;
        var (min, max) = o.Rect!.LocalRect;
        var pixelScale = view.Scale * WorldScale(world);
        var boxW = (max.X - min.X) * pixelScale;
        var boxH = (max.Y - min.Y) * pixelScale;
        var key = HashCode.Combine(label.Value, label.FontSize, (label.Color.R, label.Color.G, label.Color.B), label.Alignment,
            (label.Wrap, label.LineSpacing, label.Bold, label.BestFit, label.OutlineColor), MathF.Round(boxW), MathF.Round(boxH));
        var made = textures.ForKey(label, key, () =>
            text.Render(label, boxW, boxH, pixelScale) is { } r
                ? (r.Rgba, r.Width, r.Height, new Vector2(r.OffsetX, r.OffsetY))
                : null);
        if (made is not { } m) return;
        var t = m.Texture;
        var offset = (Vector2)m.Tag!;
        // Offsets are in pixels from the box's upper-left corner, y down.
        var topLeft = new Vector2(min.X + offset.X / pixelScale, max.Y - offset.Y / pixelScale);
        var qMin = new Vector2(topLeft.X, topLeft.Y - t.Height / pixelScale);
        var qMax = new Vector2(topLeft.X + t.Width / pixelScale, topLeft.Y);
        Quad(t.Id, qMin, qMax, Vector2.Zero, Vector2.One, world, Color.White.WithAlpha(a));
    }

    private void DrawCaret(InputField field, float alpha)
    {
        var label = field.TextComponent;
        if (label?.GameObject.Rect is not { } rect) return;
        var world = label.GameObject.WorldMatrix;
        var (min, max) = rect.LocalRect;
        var width = text.MeasureWidth(label, field.Value[..Math.Min(field.Value.Length, CaretIndex(field))]);
        var x = label.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter =>
                (min.X + max.X) / 2 + width - text.MeasureWidth(label, field.Value) / 2,
            _ => min.X + width,
        };
        var h = label.FontSize * 1.1f;
        var cy = (min.Y + max.Y) / 2;
        Quad(Rlgl.GetTextureIdDefault(), new Vector2(x, cy - h / 2), new Vector2(x + 2, cy + h / 2), Vector2.Zero, Vector2.One, world,
            label.Color.WithAlpha(alpha));
    }

    private static int CaretIndex(InputField field)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(field.Value);
        var index = 0;
        for (var i = 0; i < field.CaretPosition && e.MoveNext(); i++) index = e.ElementIndex + ((string)e.Current).Length;
        return index;
    }

    private static float WorldScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private void Quad(uint textureId, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Matrix3x2 world, Color color)
    {
        var tl = view.ToScreen(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var bl = view.ToScreen(Vector2.Transform(min, world));
        var br = view.ToScreen(Vector2.Transform(new Vector2(max.X, min.Y), world));
        var tr = view.ToScreen(Vector2.Transform(max, world));
        var r = (byte)(Math.Clamp(color.R, 0, 1) * 255);
        var g = (byte)(Math.Clamp(color.G, 0, 1) * 255);
        var b = (byte)(Math.Clamp(color.B, 0, 1) * 255);
        var a = (byte)(Math.Clamp(color.A, 0, 1) * 255);
        float vTop = uv0.Y, vBottom = uv1.Y;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv0.X, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Rectangle ScreenBounds((Vector2 Min, Vector2 Max) rect, Matrix3x2 world)
    {
        Span<Vector2> corners =
        [
            view.ToScreen(Vector2.Transform(rect.Min, world)), view.ToScreen(Vector2.Transform(rect.Max, world)),
            view.ToScreen(Vector2.Transform(new Vector2(rect.Min.X, rect.Max.Y), world)),
            view.ToScreen(Vector2.Transform(new Vector2(rect.Max.X, rect.Min.Y), world)),
        ];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private void PushClip(Rectangle rect)
    {
        if (clip is { } outer)
        {
            var x0 = MathF.Max(outer.X, rect.X);
            var y0 = MathF.Max(outer.Y, rect.Y);
            var x1 = MathF.Min(outer.X + outer.Width, rect.X + rect.Width);
            var y1 = MathF.Min(outer.Y + outer.Height, rect.Y + rect.Height);
            rect = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        SetClip(rect);
    }

    private void SetClip(Rectangle? rect)
    {
        Rlgl.DrawRenderBatchActive();
        if (rect is { } r) RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        else RL.EndScissorMode();
        clip = rect;
    }

    public void Dispose()
    {
        models.Dispose();
        textures.Dispose();
    }
}
