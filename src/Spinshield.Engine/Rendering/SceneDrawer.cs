using System.Numerics;
using System.Runtime.CompilerServices;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Turns the scene into a <see cref="DrawList"/>: first every shown renderer through the main camera,
/// lower <see cref="Renderer.Depth"/> first and scene order among equals, then the UI canvas in scene
/// order (images, then labels, then children), clipped by scroll views. Only hosts that draw call
/// it; a headless run never does. The buffers are kept from frame to frame, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class SceneDrawer
{
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f);
    private readonly DrawList list = new();
    private readonly RenderSink sink;
    private Scene? scene;
    private Matrix3x2 referenceToScreen;
    private Matrix3x2 lastWorldToScreen;

    public SceneDrawer() => sink = new RenderSink(list);

    /// <summary>The list of the last <see cref="Build"/>.</summary>
    public DrawList List => list;

    public DrawList Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        list.Clear();
        list.ScreenWidth = scene.Input.ScreenWidth;
        list.ScreenHeight = scene.Input.ScreenHeight;
        var camera = scene.MainCamera;
        var cameraShown = camera != null && camera.IsActiveAndEnabled;
        list.ClearColor = cameraShown ? camera!.Background : Backdrop;
        sink.Frame = scene.StepIndex;
        // A fresh slot's build is 0: the count never comes back to it.
        var discs = scene.Discs;
        discs.Builds = discs.Builds == int.MaxValue ? 1 : discs.Builds + 1;
        sink.BuildNumber = discs.Builds;

        if (cameraShown)
        {
            DrawWorld(scene, camera!);
        }

        referenceToScreen = scene.Canvas.ReferenceToScreenMatrix;
        // Most roots of a match are balls, which hold no UI: only the roots that do are listed.
        var roots = scene.UIRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            DrawUIIn(roots[i], false, default, Matrix3x2.Identity, Color.White, false, default);
        }

        this.scene = null;
        return list;
    }

    // ---- world ----

    private void DrawWorld(Scene scene, Camera camera)
    {
        var c = camera.SceneObject.Position + new Vector3(camera.DrawOffset, 0f);
        var ppu = scene.Input.ScreenHeight / (2f * camera.Size);
        sink.PixelsPerUnit = ppu;
        var worldToScreen = Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(scene.Input.ScreenWidth / 2f, scene.Input.ScreenHeight / 2f);
        if (worldToScreen != lastWorldToScreen)
        {
            // Renderers' cached screen vertices were made through the old camera.
            lastWorldToScreen = worldToScreen;
            sink.ViewVersion++;
        }

        sink.WorldToScreen = worldToScreen;

        // The order is kept between frames; only what changed since is walked.
        var order = scene.DrawOrder;
        order.Refresh(scene);
        var buckets = order.Buckets;
        for (var b = 0; b < buckets.Count; b++)
        {
            DrawBucket(buckets[b], scene.Discs);
        }
    }

    /// <summary>Draws one depth's renderers in scene order, dropping the entries of renderers that left the scene.</summary>
    [SkipLocalsInit]
    private void DrawBucket(DepthOrder.Bucket bucket, DiscSlots discs)
    {
        var items = bucket.Items;
        var count = bucket.Count;
        var slots = discs.Slots;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // A field of balls is far larger than the core's cache: what is drawn a few places on
            // is asked for ahead, so its loads overlap this one's drawing.
            if (i + PrefetchAhead < count)
            {
                PrefetchAheadOf(items[i + PrefetchAhead], discs);
            }

            if (i + (PrefetchAhead / 2) < count)
            {
                PrefetchTrailOf(items[i + (PrefetchAhead / 2)], discs);
            }

            var e = items[i];
            var r = e.Renderer;
            if (e.Slot >= 0)
            {
                // A disc draws from its slot alone.
                if (slots[e.Slot].Stamp != e.Stamp)
                {
                    continue;
                }

                Keep(items, ref kept, i, e);
                if (e.Overlay)
                {
                    DiscRenderer.DrawMark(discs, e.Slot, sink);
                }
                else
                {
                    DiscRenderer.DrawSlotted(discs, e.Slot, sink);
                }

                continue;
            }

            if (r.OrderStamp != e.Stamp)
            {
                continue;
            }

            Keep(items, ref kept, i, e);
            if (e.Overlay)
            {
                if (r.HasOverlay)
                {
                    sink.DrawFor(r.SceneObject);
                    r.DrawOverlay(sink);
                }
            }
            else
            {
                sink.DrawFor(r.SceneObject);
                r.Draw(sink);
            }
        }

        bucket.Keep(kept);
    }

    /// <summary>Moves a live entry down over the stale ones before it; in a steady frame there are none, and the entry is not written again.</summary>
    private static void Keep(DepthOrder.Entry[] items, ref int kept, int i, in DepthOrder.Entry e)
    {
        if (kept != i)
        {
            items[kept] = e;
        }

        kept++;
    }

    private static unsafe void PrefetchAheadOf(in DepthOrder.Entry e, DiscSlots discs)
    {
        if (e.Slot < 0)
        {
            CacheHint.Ask(e.Renderer, 2);
            CacheHint.Ask(e.Renderer.SceneObjectOrNull, 4);
            return;
        }

        CacheHint.AskAt(Unsafe.AsPointer(ref discs.Slots[e.Slot]), SlotLines);
    }

    // The cache lines a slot can span: it starts at least 8 bytes before a line's end.
    private static readonly int SlotLines = (Unsafe.SizeOf<DiscSlot>() + 56 + 63) / 64;

    /// <summary>
    /// Asks for a disc's object and trail points, once its slot (asked for earlier) says where they
    /// are. A mark reads neither: it draws through what its disc worked out.
    /// </summary>
    private static unsafe void PrefetchTrailOf(in DepthOrder.Entry e, DiscSlots discs)
    {
        if (e.Slot < 0 || e.Overlay)
        {
            return;
        }

        ref var s = ref discs.Slots[e.Slot];
        CacheHint.Ask(s.Owner, 3);
        if (s.TrailCapacity > 0)
        {
            CacheHint.AskAt(Unsafe.AsPointer(ref discs.Points[s.TrailStart]), 2);
        }
    }

    private const int PrefetchAhead = 16;

    // ---- UI ----

    private void DrawUIIn(SceneObject o, bool parentIsUI, UIRect parentRect, Matrix3x2 parentFrame, Color tint, bool clipped, UIRect clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var children = o.ChildList;
        if (!parentIsUI && o.UIPartsBelow == 0)
        {
            return;
        }

        if (!parentIsUI && !Canvas.HasUIComponent(o))
        {
            for (var i = 0; i < children.Count; i++)
            {
                DrawUIIn(children[i], false, default, Matrix3x2.Identity, tint, clipped, clip);
            }

            return;
        }

        Canvas.FindUIParts(o, out var element, out var image, out var label, out var button, out var scroll);
        if (!parentIsUI)
        {
            parentRect = scene!.Canvas.RootRect(element);
        }

        var extra = 1f;
        if (element != null && element.Alpha != 1f)
        {
            tint = tint.WithAlpha(tint.A * element.Alpha);
        }

        if (button != null && button.Enabled)
        {
            if (!button.Interactable)
            {
                tint *= button.DisabledTint;
            }
            else if (button.IsPressed)
            {
                tint *= button.PressedTint;
                extra = button.PressedScale;
            }
        }

        Canvas.Step(o, element, parentRect, parentFrame, extra, out var rect, out var frame);
        if (tint.A <= 0f)
        {
            return;
        }

        var toScreen = frame * referenceToScreen;
        if (image != null && image.Enabled)
        {
            DrawImage(image, rect, toScreen, tint);
        }

        if (label != null && label.Enabled && label.Chars.Length > 0)
        {
            DrawLabel(label, rect, toScreen, tint);
        }

        if (children.Count == 0)
        {
            return;
        }

        var childClipped = clipped;
        var childClip = clip;
        if (scroll != null && scroll.Enabled)
        {
            var bounds = rect.Transform(toScreen);
            childClip = clipped ? clip.Intersect(bounds) : bounds;
            childClipped = true;
            list.SetClip(childClip);
        }

        for (var i = 0; i < children.Count; i++)
        {
            DrawUIIn(children[i], true, rect, frame, tint, childClipped, childClip);
        }

        if (childClipped != clipped || childClip != clip)
        {
            if (clipped)
            {
                list.SetClip(clip);
            }
            else
            {
                list.ClearClip();
            }
        }
    }

    private void DrawImage(Image image, UIRect rect, in Matrix3x2 toScreen, Color tint)
    {
        var color = image.Color * tint;
        var fill = Math.Clamp(image.HorizontalScale, 0f, 1f);
        if (color.A <= 0f || fill <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var texture = image.Picture?.Texture;
        var drawn = new UIRect(rect.X, rect.Y, rect.Width * fill, rect.Height);
        var radius = MathF.Min(image.CornerRadius, MathF.Min(drawn.Width, drawn.Height) / 2f);
        sink.Transform = toScreen;
        if (radius <= 0.5f)
        {
            sink.Quad(drawn.Min, drawn.Max, color, texture, Vector2.Zero, new Vector2(fill, 1f));
            return;
        }

        var kept = image.Outline;
        if (kept != null && kept.Matches(rect, fill, image.CornerRadius, toScreen, color, texture))
        {
            list.AddFan(kept.Vertices, texture, feather: true);
            return;
        }

        // Corner arcs in screen pixels decide the smoothness: about one segment per three pixels.
        var pixelRadius = radius * new Vector2(toScreen.M11, toScreen.M12).Length();
        var segments = Math.Clamp((int)(pixelRadius / 3f), 3, MaxCornerSegments);
        var start = list.VertexCount;
        var commands = list.CommandCount;
        sink.BeginFan(texture, feather: true);
        Corner(drawn.Right - radius, drawn.Y + radius, 3, radius, segments, rect, color);
        Corner(drawn.Right - radius, drawn.Top - radius, 0, radius, segments, rect, color);
        Corner(drawn.X + radius, drawn.Top - radius, 1, radius, segments, rect, color);
        Corner(drawn.X + radius, drawn.Y + radius, 2, radius, segments, rect, color);
        sink.EndFan();
        if (list.CommandCount > commands)
        {
            kept ??= image.Outline = new RoundedOutline();
            kept.Keep(list.Vertices[start..], rect, fill, image.CornerRadius, toScreen, color, texture);
        }
    }

    private const int MaxCornerSegments = 16;

    /// <summary>Row s holds the s + 1 points of a quarter circle in s segments, from angle 0 to 90°.</summary>
    private static readonly Vector2[][] QuarterCircles = MakeQuarterCircles();

    private static Vector2[][] MakeQuarterCircles()
    {
        var table = new Vector2[MaxCornerSegments + 1][];
        for (var s = 1; s <= MaxCornerSegments; s++)
        {
            table[s] = new Vector2[s + 1];
            for (var i = 0; i <= s; i++)
            {
                var (sin, cos) = MathF.SinCos(90f * i / s * Angles.DegToRad);
                table[s][i] = new Vector2(cos, sin);
            }
        }

        return table;
    }

    /// <summary>A rounded corner: the quarter circle starting at <paramref name="quarter"/> × 90°, counter-clockwise.</summary>
    private void Corner(float cx, float cy, int quarter, float radius, int segments, UIRect full, Color color)
    {
        var points = QuarterCircles[segments];
        for (var i = 0; i <= segments; i++)
        {
            var q = points[i];

            // Turning by whole quarters swaps and negates the coordinates.
            var d = quarter switch
            {
                0 => q,
                1 => new Vector2(-q.Y, q.X),
                2 => new Vector2(-q.X, -q.Y),
                _ => new Vector2(q.Y, -q.X),
            };
            var p = new Vector2(cx + (d.X * radius), cy + (d.Y * radius));
            sink.Vertex(p, new Vector2((p.X - full.X) / full.Width, (p.Y - full.Y) / full.Height), color);
        }
    }

    private void DrawLabel(Label label, UIRect rect, in Matrix3x2 toScreen, Color tint)
    {
        var color = label.Color * tint;
        if (color.A <= 0f)
        {
            return;
        }

        var layout = label.Layout;
        layout.Update(label, rect.Width, rect.Height, scene!.Canvas);
        var lines = layout.Lines;
        var size = layout.FontSize;
        var step = size * label.LineSpacing;
        var block = size + ((lines.Count - 1) * step);
        var top = label.VerticalAlignment switch
        {
            VerticalAlign.Top => rect.Top,
            VerticalAlign.Bottom => rect.Bottom + block,
            _ => rect.Center.Y + (block / 2f),
        };
        var pixelSize = size * new Vector2(toScreen.M21, toScreen.M22).Length();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = label.Alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - line.Width,
                _ => rect.Center.X - (line.Width / 2f),
            };
            var at = Vector2.Transform(new Vector2(x, top - (i * step)), toScreen);
            if (label.NumberChars is { } digits)
            {
                list.AddText(digits, line.Start, line.Length, at, pixelSize, color, label.Bold);
            }
            else
            {
                list.AddText(label.Text, line.Start, line.Length, at, pixelSize, color, label.Bold);
            }
        }
    }
}
