/*
 * Turns the scene tree into window-pixel quads once per frame. Draw stores the frame's view, focus
 * and caret state in fields, gathers the roots in paint order and sends each through DrawObject,
 * which recurses by way of DrawChildren. Images, text, caret and focus frame end in Quad, which
 * maps local corners to the window and queues them in the batch, while model views first flush
 * that batch so that 3D lands between the right 2D layers. Quad and ScreenBounds read the stored
 * view, so they are only meaningful after Draw has set it. Local coordinates have y upwards,
 * window and texture coordinates downwards.
 */
using System.Numerics;
using Raylib_cs;
using Vesk.Platform.Models;
using Vesk.Platform.UI;
using Color = Vesk.Platform.Color;
using Image = Vesk.Platform.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Draws the loaded scenes in hierarchy order (later siblings on top), canvases by sort order.
/// Every element is a textured quad through the object's full 2D transform, so nested scale and
/// rotation are honoured; masks clip to their rectangle's screen bounds, intersected down the
/// tree. One walk per frame carries each parent's size and transform down, so no object looks
/// up its ancestors. A model view draws its 3D models at its place in the hierarchy.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly TextRasterizer text;
    private readonly QuadBatch batch = new();
    /// <summary>
    /// Scratch list reused from frame to frame: CollectRoots fills it and Draw empties it after the
    /// walk.
    /// </summary>
    private readonly List<(SceneObject Root, int Order)> roots = new();
    private readonly ModelDrawer models = new();
    private CanvasView view;
    private InputField? focused;
    private Selectable? keyFocus;
    private bool caretOn;

    public SceneRenderer(TextRasterizer text) => this.text = text;

    public int TextureCount => textures.Count;
    public int QuadCount => batch.Quads;
    public double ScreenAreas => batch.ScreenAreas;
    public int Flushes => batch.Flushes;

    /// <summary>Seconds the last frame spent walking the scene and queuing quads, without the batch flushes.</summary>
    public double BuildSeconds { get; private set; }

    public void Draw(GameRuntime runtime, CanvasView canvasView)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        view = canvasView;
        batch.Begin(RL.GetScreenWidth(), RL.GetScreenHeight());
        focused = runtime.Events.Focused;
        keyFocus = runtime.Keys.Focused;
        // Half a blink lasts 30 frames: the caret shows in frames 0 to 29, is gone in 30 to 59,
        // and so on.
        caretOn = (runtime.Frame / 30) % 2 == 0;
        CollectRoots(runtime.Scenes);
        // A root's parent is the canvas itself: no transform, the full canvas size, pivot at the
        // origin and full alpha. DrawObject does not test for active or destroyed objects, so this
        // loop and DrawChildren do it before calling.
        foreach (var (root, _) in roots)
            if (root.ActiveSelf && !root.IsDestroyed)
                DrawObject(root, Matrix3x2.Identity, SceneObject.CanvasSize, Vector2.Zero, 1f);
        roots.Clear();
        // Clip changes and model views flush during the walk, and that time is taken out of the
        // build time. Both readings must come before End, whose own flush would otherwise be
        // counted as building.
        var flushedBefore = batch.FlushSeconds;
        BuildSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds - flushedBefore;
        // The queue holds only texture ids, so what is left in it goes to the GPU before the
        // caches are told that the frame is over.
        batch.End();
        textures.EndFrame();
        models.EndFrame();
    }

    /// <summary>Active scene roots, then kept roots, stably ordered by their canvas's sort order.</summary>
    private void CollectRoots(SceneManager scenes)
    {
        // Indexed loops: a foreach over these read-only lists would allocate an enumerator each time.
        var active = scenes.ActiveScene.Roots;
        for (var i = 0; i < active.Count; i++) AddRoot(active[i]);
        var kept = scenes.Persistent.Roots;
        for (var i = 0; i < kept.Count; i++) AddRoot(kept[i]);
    }

    private void AddRoot(SceneObject root)
    {
        // A root without a canvas sorts as order 0.
        var order = root.GetComponent<Canvas>()?.SortOrder ?? 0;
        // Insertion from the back, passing only strictly greater orders, keeps equal ones in
        // arrival order. With orders 0 and 5 present, a new 0 passes the 5, stops at the old 0 and
        // lands between them. Using >= here would turn equal canvases upside down.
        var at = roots.Count;
        while (at > 0 && roots[at - 1].Order > order) at--;
        roots.Insert(at, (root, order));
    }

    /// <summary>
    /// Draws one object and everything below it: its own components, the caret, the children, then
    /// the focus frame. Size, pivot and transform come from the parent by argument, so a parent
    /// must be worked out before its children.
    /// </summary>
    private void DrawObject(SceneObject o, Matrix3x2 parentWorld, Vector2 parentSize, Vector2 parentPivot, float alpha)
    {
        var rect = o.Rect;
        Vector2 size, position, pivot;
        if (rect is not null)
        {
            size = rect.SizeIn(parentSize);
            position = rect.PositionIn(parentSize, parentPivot);
            pivot = rect.Pivot;
        }
        else
        {
            // Without a rect the object is just a point: it draws no graphics itself, and its
            // children are laid out against a parent of size zero.
            var p = o.LocalPosition;
            (size, position, pivot) = (Vector2.Zero, new Vector2(p.X, p.Y), Vector2.Zero);
        }
        // System.Numerics multiplies row vectors, so the object's own transform stands on the left
        // and applies before the parent's.
        var world = Local(o, position) * parentWorld;

        var masked = false;
        var components = o.Components;
        // A separate pass ahead of drawing, because a group or mask may come after an image in the
        // component list and must still affect it. Group alphas multiply: 0.5 under a parent at
        // 0.5 gives 0.25.
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup group) alpha *= group.Alpha;
            else if (c is RectMask) masked = rect is not null;
        }
        // Leaving here skips the children too, so a faded-out group costs no further walk.
        if (alpha <= 0.002f) return;

        // The local origin is the pivot point. A 100 by 40 rectangle with pivot (0.5, 0.5) runs
        // from (-50, -20) to (50, 20).
        var min = -pivot * size;
        var max = min + size;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image when rect is not null:
                    DrawImage(o, image, min, max, world, alpha);
                    break;
                case Text label when rect is not null:
                    DrawText(o, label, min, max, world, alpha);
                    break;
                case ModelView modelView when rect is not null:
                    DrawModels(modelView, min, max, world);
                    break;
            }
        }
        if (focused is not null && focused.GameObject == o) DrawCaret(focused, alpha);
        // The focus frame goes over the control's own children (its label, a highlight), so that it always shows.
        if (o.Children.Count > 0) DrawChildren(o, masked, min, max, world, size, pivot, alpha);
        if (keyFocus is not null && keyFocus.GameObject == o && rect is not null) DrawFocusFrame(min, max, world, alpha);
    }

    /// <summary>Draws the children, inside the object's mask if it has one.</summary>
    private void DrawChildren(SceneObject o, bool masked, Vector2 min, Vector2 max, Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        // The clip is shared by the whole walk, so it is put back after the children; otherwise
        // later siblings would be cut by this mask. The early return below comes before the clip
        // is changed and needs no restoring.
        var outer = batch.Clip;
        if (masked)
        {
            var (x0, y0, x1, y1) = ScreenBounds(min, max, world);
            // Intersecting with the visible area makes nested masks only ever narrow: a mask over
            // x 100 to 300 inside one ending at 200 leaves 100 to 200. Without an outer clip the
            // window is the limit.
            var clip = PixelRect.Covered(x0, y0, x1, y1).Intersect(batch.Visible);
            // Nothing under an empty or off-screen mask can show.
            if (clip.IsEmpty) return;
            batch.Clip = clip;
        }
        var children = o.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[k];
            if (child.ActiveSelf && !child.IsDestroyed) DrawObject(child, world, size, pivot, alpha);
        }
        batch.Clip = outer;
    }

    private static Matrix3x2 Local(SceneObject o, Vector2 position)
    {
        var scale = o.LocalScale;
        var degrees = o.LocalEulerAngles.Z;
        // Shortcut for the unrotated case: the same matrix as the product below, with sine 0 and
        // cosine 1, but without the trigonometry and two multiplications.
        if (degrees == 0) return new Matrix3x2(scale.X, 0, 0, scale.Y, position.X, position.Y);
        return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
               * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>The models of a view between the 2D elements drawn before and after it, inside the clip in force.</summary>
    private void DrawModels(ModelView modelView, Vector2 min, Vector2 max, Matrix3x2 world)
    {
        var (x0, y0, x1, y1) = ScreenBounds(min, max, world);
        if (!batch.Visible.Overlaps(x0, y0, x1, y1)) return;
        // ApplyClip returns without flushing when the clip is already applied, so Flush is called
        // as well. Without it, quads queued earlier would be drawn after the models and cover
        // them.
        batch.ApplyClip();
        batch.Flush();
        models.Draw(modelView, new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    private static Color Tint(SceneObject o, Graphic g)
    {
        var color = g.Color;
        var components = o.Components;
        // A control on the same object tints only the graphic it names as its target, so another
        // graphic beside it keeps its plain colour.
        for (var k = 0; k < components.Count; k++)
            if (components[k] is Selectable s && s.TargetGraphic == g) color *= s.CurrentTint;
        return color;
    }

    private void DrawImage(SceneObject o, Image image, Vector2 min, Vector2 max, Matrix3x2 world, float alpha)
    {
        var color = Tint(o, image);
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f) return;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            // Without a sprite the image is a solid rectangle of raylib's white default texture.
            // Marking it opaque lets a full-alpha, unrotated panel hide the quads beneath it.
            Quad(Rlgl.GetTextureIdDefault(), min, max, Vector2.Zero, Vector2.One, world, color, opaqueTexture: true);
            return;
        }
        if (image.PreserveAspect)
        {
            var size = max - min;
            var aspect = sprite.Width / (float)sprite.Height;
            // Fits the sprite inside the box and centres it. A square sprite in a 200 by 100 box
            // has aspect 1 against 2, so height limits it to 100 by 100; in a 100 by 200 box width
            // does, with the same result.
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            var centre = (min + max) / 2;
            min = centre - fitted / 2;
            max = centre + fitted / 2;
        }
        // Off-screen images are not uploaded to the GPU at all.
        var (x0, y0, x1, y1) = ScreenBounds(min, max, world);
        if (!batch.Visible.Overlaps(x0, y0, x1, y1)) return;
        var texture = textures.For(sprite, out var opaque).Id;
        switch (image.Type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // one stretched quad.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(texture, sprite, min, max, world, color, opaque);
                break;
            case ImageType.Filled:
                DrawFilled(texture, image, min, max, world, color, opaque);
                break;
            default:
                Quad(texture, min, max, Vector2.Zero, Vector2.One, world, color, opaque);
                break;
        }
    }

    private void DrawFilled(uint textureId, Image image, Vector2 min, Vector2 max, Matrix3x2 world, Color color, bool opaque)
    {
        var f = Math.Clamp(image.FillAmount, 0f, 1f);
        if (f <= 0) return;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        // Position and texture range are cut by the same fraction, so the picture is uncovered
        // rather than squeezed. Filling a quarter from the bottom keeps the lowest quarter of the
        // box and samples v from 0.75 to 1, since v runs downwards.
        switch (image.FillOrigin)
        {
            case FillOrigin.Left: max.X = min.X + (max.X - min.X) * f; uv1.X = f; break;
            case FillOrigin.Right: min.X = max.X - (max.X - min.X) * f; uv0.X = 1 - f; break;
            case FillOrigin.Bottom: max.Y = min.Y + (max.Y - min.Y) * f; uv0.Y = 1 - f; break;
            case FillOrigin.Top: min.Y = max.Y - (max.Y - min.Y) * f; uv1.Y = f; break;
        }
        Quad(textureId, min, max, uv0, uv1, world, color, opaque);
    }

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both.</summary>
    private void DrawSliced(uint textureId, Sprite sprite, Vector2 min, Vector2 max, Matrix3x2 world, Color color, bool opaque)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        var ppu = sprite.PixelsPerUnit;
        var size = max - min;
        // When the box is smaller than its two borders together, all borders shrink by one factor
        // so that they do not cross. Borders of 20 and 20 units in a box 20 wide give about 0.5,
        // so 10 each. The small addend avoids dividing by zero where a direction has no border.
        var shrink = MathF.Min(1f, MathF.Min(size.X / ((b.X + b.Z) / ppu + 1e-3f), size.Y / ((b.Y + b.W) / ppu + 1e-3f)));
        Span<float> xs = [min.X, min.X + b.X / ppu * shrink, max.X - b.Z / ppu * shrink, max.X];
        Span<float> ys = [min.Y, min.Y + b.Y / ppu * shrink, max.Y - b.W / ppu * shrink, max.Y];
        Span<float> us = [0, b.X / sprite.Width, 1 - b.Z / sprite.Width, 1];
        // Texture v runs downwards, canvas y upwards.
        Span<float> vs = [1, 1 - b.Y / sprite.Height, b.W / sprite.Height, 0];
        // Row 0 is the bottom one. Quad wants the upper v first, hence vs[j + 1] before vs[j].
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                Quad(textureId, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), world, color, opaque);
    }

    private void DrawText(SceneObject o, Text label, Vector2 min, Vector2 max, Matrix3x2 world, float alpha)
    {
        var color = Tint(o, label);
        var a = color.A * alpha;
        if (a <= 0.002f || string.IsNullOrEmpty(label.Value)) return;
        // Padding leaves at least 2 units of width: with a box of 20 and padding 15 it is held to
        // 9. A box of 2 units or less gets none.
        var pad = MathF.Min(label.Padding, (max.X - min.X) / 2 - 1);
        if (pad > 0) (min, max) = (min + new Vector2(pad, 0), max - new Vector2(pad, 0));
        var pixelScale = view.Scale * WorldScale(world);
        var boxW = (max.X - min.X) * pixelScale;
        var boxH = (max.Y - min.Y) * pixelScale;
        // The key under which rendered text is reused. Alpha is left out and applied to the quad
        // instead, so fading needs no new rendering, and the box is rounded to whole pixels so
        // that tiny size changes do not alter the key.
        var look = new TextLook(label.Value, label.FontSize, label.Color with { A = 1 }, label.Alignment, label.Wrap, label.LineSpacing,
            label.Bold, label.BestFit, label.MinFontSize, label.OutlineColor, (int)MathF.Round(boxW), (int)MathF.Round(boxH));
        if (!textures.TryGetText(label, look, out var texture, out var offset))
        {
            // Text may overflow its box, so only a box far off the visible area is left unrendered.
            var margin = label.FontSize * 2;
            var (x0, y0, x1, y1) = ScreenBounds(min - new Vector2(margin), max + new Vector2(margin), world);
            if (!batch.Visible.Overlaps(x0, y0, x1, y1)) return;
            var pixels = text.Render(label, boxW, boxH, pixelScale);
            texture = textures.PutText(label, look, pixels);
            offset = pixels is null ? default : new Vector2(pixels.OffsetX, pixels.OffsetY);
        }
        if (texture.Id == 0) return;
        // Offsets are in pixels from the box's upper-left corner, y down.
        var topLeft = new Vector2(min.X + offset.X / pixelScale, max.Y - offset.Y / pixelScale);
        // Dividing by the pixel scale turns texture pixels into local units, which the world and
        // view transforms scale up again. At scale 2, a texture 80 pixels wide becomes 40 units
        // and covers 80 window pixels.
        var qMin = new Vector2(topLeft.X, topLeft.Y - texture.Height / pixelScale);
        var qMax = new Vector2(topLeft.X + texture.Width / pixelScale, topLeft.Y);
        Quad(texture.Id, qMin, qMax, Vector2.Zero, Vector2.One, world, Color.White.WithAlpha(a));
    }

    private void DrawCaret(InputField field, float alpha)
    {
        var label = field.TextComponent;
        if (label?.GameObject.Rect is not { } rect) return;
        // The caret is placed in the label's space, so the label's own matrix is used instead of
        // the one the walk has for the field.
        var world = label.GameObject.WorldMatrix;
        var (min, max) = rect.LocalRect;
        // A masked field shows one mark per text element: measure what is shown.
        var shown = field.Masked ? label.Value : field.Value;
        // CaretPosition counts text elements. In masked text each is one mark, so it serves
        // directly as a string index; plain text needs CaretIndex. The Min guards the slice when
        // the shown string is shorter.
        var before = field.Masked ? shown[..Math.Min(shown.Length, field.CaretPosition)] : shown[..Math.Min(shown.Length, CaretIndex(field))];
        var width = text.MeasureWidth(label, before);
        // Centred text starts half its full width left of the middle. In a box from 0 to 200, with
        // 80 units shown and 30 before the caret, x is 100 + 30 - 40 = 90.
        var x = label.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter =>
                (min.X + max.X) / 2 + width - text.MeasureWidth(label, shown) / 2,
            _ => min.X + width,
        };
        var h = label.FontSize * 1.1f;
        var cy = (min.Y + max.Y) / 2;
        // The selection is drawn before the blink test, so it stays steady while the caret blinks.
        // Stepping back from the caret by the width before it finds the start of the text.
        if (field.AllSelected)
        {
            var all = text.MeasureWidth(label, shown);
            var left = x - width;
            Quad(Rlgl.GetTextureIdDefault(), new Vector2(left, cy - h / 2), new Vector2(left + all, cy + h / 2), Vector2.Zero, Vector2.One, world,
                new Color(0.3f, 0.55f, 1f, 0.35f * alpha));
        }
        if (!caretOn) return;
        Quad(Rlgl.GetTextureIdDefault(), new Vector2(x, cy - h / 2), new Vector2(x + 2, cy + h / 2), Vector2.Zero, Vector2.One, world,
            label.Color.WithAlpha(alpha));
    }

    private static readonly Color FocusColour = new(1f, 0.55f, 0.15f, 1f);

    /// <summary>The keyboard focus: a frame just outside the control.</summary>
    private void DrawFocusFrame(Vector2 min, Vector2 max, Matrix3x2 world, float alpha)
    {
        // Both are in the control's local units, so the frame scales and turns with it. Being
        // equal, they make the frame's inner edge touch the control's edge.
        const float gap = 4, line = 4;
        var (a, b) = (min - new Vector2(gap), max + new Vector2(gap));
        var colour = FocusColour.WithAlpha(alpha);
        var white = Rlgl.GetTextureIdDefault();
        Quad(white, a, new Vector2(b.X, a.Y + line), Vector2.Zero, Vector2.One, world, colour);
        Quad(white, new Vector2(a.X, b.Y - line), b, Vector2.Zero, Vector2.One, world, colour);
        Quad(white, a, new Vector2(a.X + line, b.Y), Vector2.Zero, Vector2.One, world, colour);
        Quad(white, new Vector2(b.X - line, a.Y), b, Vector2.Zero, Vector2.One, world, colour);
    }

    private static int CaretIndex(InputField field)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(field.Value);
        var index = 0;
        // Converts a count of text elements to a UTF-16 index. For a letter followed by an emoji
        // of two chars, position 2 gives 1 + 2 = 3. A position past the end stops at the string's
        // length.
        for (var i = 0; i < field.CaretPosition && e.MoveNext(); i++) index = e.ElementIndex + ((string)e.Current).Length;
        return index;
    }

    /// <summary>
    /// The root of the determinant is the geometric mean of both scales, unaffected by rotation:
    /// scales 2 and 8 give 4. Abs keeps mirrored transforms from yielding NaN.
    /// </summary>
    private static float WorldScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private void Quad(uint textureId, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Matrix3x2 world, Color color, bool opaqueTexture = false)
    {
        // Top means max.Y here because local y runs upwards; uv0 therefore belongs to the top-left
        // corner and uv1 to the bottom-right.
        var tl = view.ToScreen(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var bl = view.ToScreen(Vector2.Transform(min, world));
        var br = view.ToScreen(Vector2.Transform(new Vector2(max.X, min.Y), world));
        var tr = view.ToScreen(Vector2.Transform(max, world));
        batch.Add(textureId, tl, bl, br, tr, uv0.X, uv1.X, uv0.Y, uv1.Y, color, opaqueTexture);
    }

    /// <summary>The window-pixel bounds (x0, y0, x1, y1; y down) of a local rectangle.</summary>
    private (float X0, float Y0, float X1, float Y1) ScreenBounds(Vector2 min, Vector2 max, Matrix3x2 world)
    {
        // All four corners are needed, since under rotation any of them may be the outermost.
        var a = view.ToScreen(Vector2.Transform(min, world));
        var b = view.ToScreen(Vector2.Transform(max, world));
        var c = view.ToScreen(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var d = view.ToScreen(Vector2.Transform(new Vector2(max.X, min.Y), world));
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    public void Dispose()
    {
        // The rasterizer is not disposed here: it was passed in, and its creator disposes it after
        // this renderer.
        models.Dispose();
        textures.Dispose();
    }
}
