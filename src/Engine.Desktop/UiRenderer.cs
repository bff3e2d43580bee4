/*
 * Draws a laid-out UI with Raylib in one pass over the system's draw list, where a later entry
 * covers an earlier one. Draw refreshes the layout, turns culling off and hands each active
 * graphic to the method for its type, slipping the focus ring in after the focused button's own
 * graphics. Rounded pictures share one mask shader whose uniforms BeginMask sets, and texts share
 * one line list that must hold the layout for the size being drawn. Describe makes a similar walk
 * without drawing and writes a key that a caller can compare between frames.
 */
using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineImage = TransitDrive.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace TransitDrive.Engine.Desktop;

/// <summary>Draws the UI draw list back to front: panels, images (plain, filled, rounded) and texts.</summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Smallest size best fit shrinks a text to, in screen pixels.</summary>
    public const float MinBestFitSize = 6f;

    /// <summary>
    /// Scratch list refilled for each text. Fits and DrawLines read it without knowing which size
    /// it was laid out for, so the last Layout call before them must have used the same size.
    /// </summary>
    private readonly List<TextLine> _lines = [];
    private readonly Shader _mask;
    private readonly int _locMaskRect, _locMaskRadius, _locScreenHeight;
    /// <summary>
    /// Set at the start of Draw and passed to the mask shader; it stays 0 until the first Draw.
    /// </summary>
    private int _screenHeight;

    /// <summary>Needs an open window (a GL context).</summary>
    public UiRenderer(TextureCache textures, UiFont regular, UiFont? bold = null, float boldFromSize = float.MaxValue)
    {
        Textures = textures;
        Regular = regular;
        Bold = bold;
        BoldFromSize = boldFromSize;
        // A null vertex source makes Raylib pair the fragment shader with its default vertex
        // shader.
        _mask = Raylib.LoadShaderFromMemory(null, Shaders.RoundedMaskFragment);
        _locMaskRect = Raylib.GetShaderLocation(_mask, "maskRect");
        _locMaskRadius = Raylib.GetShaderLocation(_mask, "maskRadius");
        _locScreenHeight = Raylib.GetShaderLocation(_mask, "screenHeight");
    }

    public TextureCache Textures { get; }
    public UiFont Regular { get; }
    public UiFont? Bold { get; }

    /// <summary>Texts at least this large (reference pixels) use the bold face, so headings stand out.</summary>
    public float BoldFromSize { get; set; }

    /// <summary>Draws every graphic; call after the 3D pass with 2D coordinates in render pixels.</summary>
    public void Draw(UiSystem ui, int renderHeight)
    {
        _screenHeight = renderHeight;
        ui.Layout();
        // Vertices queued so far are sent under the old culling state, since GL state applies when
        // a batch is flushed, not when its vertices are queued.
        Rlgl.DrawRenderBatchActive();
        // Fans and mirrored quads come in either winding; 2D needs no culling.
        Rlgl.DisableBackfaceCulling();
        var list = ui.DrawList;
        var focus = ui.FocusVisible ? ui.Focused : null;
        // If the button's graphics end at index 5, the ring is drawn just before index 6. A
        // focused button with no graphic in the list gives -1, so the ring goes before index 0,
        // beneath everything.
        var focusAfter = focus is null ? -1 : LastIndexUnder(list, focus.Transform);
        for (var i = 0; i < list.Count; i++)
        {
            // Tested before the inactive check below, so the ring still appears when the graphic
            // at this index is skipped.
            if (i == focusAfter + 1 && focus is not null) DrawFocus(focus, RootCanvasScale(focus));
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (rt is null) continue;
            var scale = RootCanvasScale(g);
            switch (g)
            {
                case Panel p:
                    DrawPanel(p, rt.ScreenRect, scale);
                    break;
                case EngineImage img:
                    DrawImage(img, rt.ScreenRect, scale);
                    break;
                case Text t:
                    DrawText(t, rt.ScreenRect, scale, ui.TextScale);
                    break;
                case SceneView v:
                    DrawSceneView(v, rt.ScreenRect, scale);
                    break;
            }
        }
        // When the button's graphics end the list, no later iteration exists to draw the ring.
        // This also covers an empty list, where both sides are -1.
        if (focus is not null && focusAfter == list.Count - 1) DrawFocus(focus, RootCanvasScale(focus));
        // The queued fans and quads must be flushed while culling is still off, or those with the
        // other winding would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Writes into <paramref name="key"/> everything <see cref="Draw"/> reads from the UI, so two
    /// equal keys draw the same picture; false when the picture moves by itself (the focus ring's
    /// pulse, a scene view unless <paramref name="scenesStill"/>: the scene it shows stands as it
    /// was drawn), and drawing it again is the only way to show it. Keep it in step with the
    /// drawing code below.
    /// </summary>
    internal static bool Describe(UiSystem ui, List<long> key, bool scenesStill = false)
    {
        // A false return can leave the key partly filled, so its content counts only after true.
        key.Clear();
        ui.Layout();
        key.Add(BitConverter.SingleToInt32Bits(ui.TextScale));
        if (ui.FocusVisible && ui.Focused is not null) return false;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled || g.RectTransform is not { } rt) continue;
            var r = rt.ScreenRect;
            // Object identity stands for the graphic, so replacing one with an equal twin, or
            // reordering the list, changes the key.
            key.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g));
            key.Add(Pair(r.X, r.Y));
            key.Add(Pair(r.Width, r.Height));
            // The scale's bits take the upper half and leave the lower 32 bits zero for the
            // colour.
            key.Add(Pair(RootCanvasScale(g), 0) | Rgba(g.DrawColor));
            switch (g)
            {
                case Panel p:
                    key.Add(Pair(p.CornerRadius, p.BorderWidth));
                    // Bit 32 marks that a border exists, so a border whose colour packs to 0 still
                    // differs from no border.
                    key.Add(p.BorderColor is { } b ? Rgba(b * p.Tint) | 1L << 32 : 0);
                    break;
                case EngineImage img:
                    var sprite = img.ActiveSprite;
                    // The version sits in the lower half, so redrawing the pixels of the same
                    // texture object changes the key too.
                    key.Add(sprite is null ? 0
                        : (long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite.Texture) << 32 | (uint)sprite.Texture.Version);
                    if (sprite is not null)
                    {
                        key.Add(Pair(sprite.Region.X, sprite.Region.Y));
                        key.Add(Pair(sprite.Region.Width, sprite.Region.Height));
                    }
                    key.Add(Pair(img.CornerRadius, img.FillAmount));
                    // Three flags take bits 0 to 2 and the fill method starts at bit 8, so they do
                    // not overlap.
                    key.Add((img.Filled ? 1L : 0L) | (img.FillFromEnd ? 2L : 0L) | (img.PreserveAspect ? 4L : 0L) | (long)img.FillMethod << 8);
                    break;
                case Text t:
                    // .NET seeds string hashes per process, so keys can be compared only within
                    // one run.
                    key.Add((long)string.GetHashCode(t.Content, StringComparison.Ordinal) << 32 | (uint)t.Content.Length);
                    // The font size fills the upper half, the alignment starts at bit 8 and the
                    // flags take bits 0 to 2.
                    key.Add(Pair(t.FontSize, 0) | (long)t.Alignment << 8 | (t.Wrap ? 1L : 0L) | (t.BestFit ? 2L : 0L) | (t.Shadow ? 4L : 0L));
                    key.Add(Rgba(t.ShadowColor));
                    break;
                case SceneView v:
                    if (!scenesStill) return false;
                    key.Add(Pair(v.CornerRadius, 0)
                            | (v.Camera is { } cam ? (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(cam) : 0));
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Packs the exact bits of two floats into one long. The cast to uint matters: the bits of a
    /// negative float form a negative int, whose sign extension would overwrite the upper half with
    /// ones.
    /// </summary>
    private static long Pair(float a, float b) => (long)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Fills only the low 32 bits, leaving the rest free for callers to combine: 255, 214, 90 with
    /// alpha 255 becomes 0xFFD65AFF.
    /// </summary>
    private static long Rgba(EngineColor c) => (long)c.R << 24 | (long)c.G << 16 | (long)c.B << 8 | c.A;

    /// <summary>Colour of the keyboard focus ring.</summary>
    public EngineColor FocusColor { get; set; } = new(255, 214, 90);

    /// <summary>The ring goes right after the focused button's own graphics, so anything drawn over the button covers it too.</summary>
    private static int LastIndexUnder(IReadOnlyList<Graphic> list, Core.Transform root)
    {
        // Searches from the end and climbs each graphic's parents, so the first hit is the topmost
        // graphic that is the root or lies beneath it; -1 when there is none.
        for (var i = list.Count - 1; i >= 0; i--)
            for (var t = list[i].Transform; t != null; t = t.Parent)
                if (t == root) return i;
        return -1;
    }

    private void DrawFocus(Button button, float scale)
    {
        var rt = button.GetComponent<RectTransform>();
        if (rt is null || rt.ScreenRect.Width <= 0) return;
        var grow = 7f * scale;
        var r = rt.ScreenRect;
        var rect = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        // Half the short side is the largest possible corner. A 160 by 40 button at scale 1 gives
        // a 174 by 54 ring, so the limit is 27 and the corner stays 20.
        var radius = Math.Min(rect.Width, rect.Height) / 2f;
        var corner = Math.Min(radius, 20f * scale);
        // A slow pulse, so the ring reads as the focus rather than as part of the button.
        var pulse = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 5f);
        // The pulse runs from 0.5 to 1, so alpha stays between 127 and 255 and the cast cannot
        // overflow.
        var c = FocusColor.WithAlpha((byte)(255 * pulse));
        var thick = Math.Max(2f, 4f * scale);
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(corner, rect), Segments(corner), thick, ToRl(c));
    }

    /// <summary>Nested canvases are laid out with their root's scale, and only the root's is kept current.</summary>
    private static float RootCanvasScale(Core.Component g)
    {
        // Each canvas met on the way up overwrites the last, so the outermost one wins; with no
        // canvas the scale is 1.
        Canvas? root = null;
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root?.ScaleFactor ?? 1f;
    }

    private static void DrawPanel(Panel p, Rect r, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = ToRectangle(r);
        // The size check above keeps the upper bound positive, which Clamp and the division below
        // both need. On a 200 by 40 panel, radius 12 at scale 1.5 gives 18, under the limit of 20,
        // and a roundness of 36 / 40 = 0.9.
        var radius = Math.Clamp(p.CornerRadius * scale, 0f, Math.Min(r.Width, r.Height) / 2f);
        var roundness = radius * 2f / Math.Min(r.Width, r.Height);
        var fill = p.DrawColor;
        if (fill.A > 0)
        {
            if (radius >= 0.5f) Raylib.DrawRectangleRounded(rect, roundness, Segments(radius), ToRl(fill));
            else Raylib.DrawRectangleRec(rect, ToRl(fill));
        }
        if (p.BorderColor is { } border && p.BorderWidth > 0)
        {
            var c = border * p.Tint;
            if (c.A == 0) return;
            var thick = Math.Max(1f, p.BorderWidth * scale);
            // The outline's rectangle and its radius both shrink by half the thickness, which
            // keeps its corners concentric with the fill. With thickness 4, a 200 by 40 panel of
            // radius 18 gives 196 by 36 with radius 16.
            if (radius >= 0.5f) Raylib.DrawRectangleRoundedLinesEx(Inset(rect, thick / 2f),
                Roundness(radius - thick / 2f, Inset(rect, thick / 2f)), Segments(radius), thick, ToRl(c));
            else Raylib.DrawRectangleLinesEx(rect, thick, ToRl(c));
        }
    }

    private void DrawImage(EngineImage img, Rect r, float scale)
    {
        var color = img.DrawColor;
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var sprite = img.ActiveSprite;
        var dest = r;
        if (sprite is not null && img.PreserveAspect) dest = FillGeometry.FitAspect(dest, sprite.Region.Width, sprite.Region.Height);
        // Without a sprite, a white pixel with its whole area as source lets the masked and radial
        // paths below produce a flat tint with the same code.
        var tex = sprite is null ? TextureCache.White : Textures.Get(sprite.Texture);
        var src = sprite?.Region ?? new Rect(0, 0, 1, 1);
        var radius = Math.Clamp(img.CornerRadius * scale, 0f, Math.Min(dest.Width, dest.Height) / 2f);
        var tint = ToRl(color);

        // An empty fill draws nothing, while an amount of 1 or more skips both cuts below and
        // draws the whole picture.
        if (img.Filled && img.FillAmount <= 0) return;
        var radial = img.Filled && img.FillMethod == FillMethod.Radial360 && img.FillAmount < 1;
        // Keeps the rectangle from before the linear cut. The mask uses it, so a half-full bar
        // keeps the outer corners of the full shape and ends in a straight edge.
        var shape = dest;
        if (img.Filled && !radial && img.FillAmount < 1)
            (dest, src) = FillGeometry.LinearFill(dest, src, img.FillMethod, img.FillAmount, img.FillFromEnd);

        // A radius under half a pixel counts as square, which spares the shader switch.
        var masked = radius >= 0.5f;
        if (img.Rotation != 0f && !masked && !img.Filled)
        {
            // Raylib places the origin point at the destination's position, so the position moves
            // by half the size to turn the picture about its centre: a 40 by 20 picture at (100,
            // 50) is passed as (120, 60) with origin (20, 10).
            var centre = new Vector2(dest.Width / 2f, dest.Height / 2f);
            var at = new Rectangle(dest.X + centre.X, dest.Y + centre.Y, dest.Width, dest.Height);
            Raylib.DrawTexturePro(tex, ToRectangle(src), at, centre, img.Rotation, tint);
            return;
        }
        // A flat, unfilled rounded shape can be drawn as geometry, so it needs no mask.
        if (masked && sprite is null && !radial && !img.Filled)
        {
            Raylib.DrawRectangleRounded(ToRectangle(dest), Roundness(radius, ToRectangle(dest)), Segments(radius), tint);
            return;
        }
        if (masked) BeginMask(shape, radius);
        if (radial) DrawFan(tex, src, dest, img.FillAmount, img.FillFromEnd, tint);
        else if (sprite is null && !masked) Raylib.DrawRectangleRec(ToRectangle(dest), tint);
        else Raylib.DrawTexturePro(tex, ToRectangle(src), ToRectangle(dest), Vector2.Zero, 0f, tint);
        if (masked) Raylib.EndShaderMode();
    }

    /// <summary>Rendered before the frame by the host; a view without a picture this frame shows nothing.</summary>
    public SceneViewTargets? SceneViews { get; set; }

    /// <summary>
    /// A negative source height turns the stored picture upright, and a negative width mirrors it
    /// for FlipHorizontal.
    /// </summary>
    private void DrawSceneView(SceneView v, Rect r, float scale)
    {
        if (SceneViews is null || !SceneViews.TryGet(v, out var tex) || r.Width <= 0 || r.Height <= 0) return;
        var radius = Math.Clamp(v.CornerRadius * scale, 0f, Math.Min(r.Width, r.Height) / 2f);
        var masked = radius >= 0.5f;
        if (masked) BeginMask(r, radius);
        // Render textures are stored bottom row first.
        var src = v.FlipHorizontal ? new Rectangle(0, 0, -tex.Width, -tex.Height) : new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRectangle(r), Vector2.Zero, 0f, ToRl(v.DrawColor));
        if (masked) Raylib.EndShaderMode();
    }

    /// <summary>
    /// Pastes <paramref name="texture"/> (a scene view's picture) as a view is pasted, with rounded
    /// corners and without, so Mesa builds those variants now; call where what is drawn is
    /// cleared before it is shown.
    /// </summary>
    internal void WarmUp(RlTexture texture)
    {
        var rect = new Rect(0, 0, texture.Width, texture.Height);
        var src = new Rectangle(0, 0, texture.Width, -texture.Height);
        // Any radius of at least 0.5 takes the masked path in DrawSceneView; the value itself does
        // not matter, as the result is cleared.
        BeginMask(rect, 4f);
        Raylib.DrawTexturePro(texture, src, ToRectangle(rect), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.DrawTexturePro(texture, src, ToRectangle(rect), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // The unmasked quad would otherwise wait in the batch, and its draw call would not be
        // issued here.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Callers must end shader mode before the next mask: the uniforms belong to the one shader,
    /// and ending the mode flushes the vertices that depend on them.
    /// </summary>
    private void BeginMask(Rect shape, float radius)
    {
        Raylib.BeginShaderMode(_mask);
        Raylib.SetShaderValue(_mask, _locMaskRect, new Vector4(shape.X, shape.Y, shape.Width, shape.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_mask, _locMaskRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_mask, _locScreenHeight, (float)_screenHeight, ShaderUniformDataType.Float);
    }

    private static void DrawFan(RlTexture tex, Rect src, Rect dest, float amount, bool ccw, RlColor tint)
    {
        // Seven points make at most five triangles, or 15 vertices, all sharing point 0.
        Span<Vector2> pts = stackalloc Vector2[7];
        var n = FillGeometry.RadialFan(dest, amount, ccw, pts);
        if (n < 3) return;
        // Makes room before Begin, so the batch is not flushed partway through the fan.
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        // Begin resets the texture when the draw mode changes, so the texture comes second.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // With n = 5 the triangles are 0-1-2, 0-2-3 and 0-3-4.
        for (var i = 1; i < n - 1; i++)
        {
            FanVertex(pts[0], tex, src, dest);
            FanVertex(pts[i], tex, src, dest);
            FanVertex(pts[i + 1], tex, src, dest);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 p, RlTexture tex, Rect src, Rect dest)
    {
        // Maps the point's share of the destination into the source region, then to 0..1 of the
        // texture. A point a quarter of the way across, with a region at 64 of width 32 in a
        // 256-wide texture, gives (64 + 8) / 256 = 0.28125.
        var u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / tex.Width;
        var v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text t, Rect r, float scale, float textScale)
    {
        var color = t.DrawColor;
        if (color.A == 0 || string.IsNullOrEmpty(t.Content)) return;
        // Compares the size before scaling, so the choice of face does not change with resolution.
        var font = Bold is not null && t.FontSize >= BoldFromSize ? Bold : Regular;
        var asked = t.FontSize * scale;
        var size = asked * textScale;
        if (size < 1f) return;
        var text = t.Content;
        // Layout works in multiples of the font size: a 300 pixel rectangle at size 24 is 12.5
        // wide, and line widths are multiplied by the size to return to pixels.
        TextLayout.Layout(text, font, t.Wrap, r.Width / size, _lines);
        // Larger text grows only as far as its rectangle holds it, so a bigger size never spills
        // over the screen or a neighbour; where even the asked-for size did not fit, it stays that.
        if (textScale > 1f && !Fits(size, r))
        {
            // With 30 asked for and 45 after text scaling, a fit of 33 is used as it is, but a fit
            // of 25 is raised back to 30. The lines are then laid out again, because FitSize left
            // them at its own result.
            size = Math.Max(asked, FitSize(text, font, t.Wrap, r, size));
            TextLayout.Layout(text, font, t.Wrap, r.Width / size, _lines);
        }
        // Unlike the step above, best fit may go below the asked size. FitSize leaves the matching
        // layout behind, so none follows.
        if (t.BestFit && !Fits(size, r)) size = FitSize(text, font, t.Wrap, r, size);

        var lineHeight = size * LineSpacing;
        // The last line adds only its own size, not the gap after it: three lines at size 20 take
        // 2 * 23 + 20 = 66.
        var block = (_lines.Count - 1) * lineHeight + size;
        var y = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.YMax - block,
            _ => r.Y + (r.Height - block) / 2f,
        };
        y = MathF.Round(y);
        if (t.Shadow)
        {
            var s = t.ShadowColor;
            // The shadow fades with its text: alpha 128 on both gives 64. The product is at most
            // 255 * 255, so the quotient fits a byte.
            var shadow = s.WithAlpha((byte)(s.A * color.A / 255));
            var offset = MathF.Max(1f, MathF.Round(2f * scale));
            DrawLines(text, font, t.Alignment, r, y + offset, offset, size, lineHeight, ToRl(shadow));
        }
        DrawLines(text, font, t.Alignment, r, y, 0, size, lineHeight, ToRl(color));
    }

    private void DrawLines(string text, UiFont font, TextAnchor align, Rect r, float y, float dx, float size, float lineHeight, RlColor color)
    {
        foreach (var line in _lines)
        {
            var w = line.Width * size;
            var x = align switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // The shadow's shift is added after rounding, so it stays the same whole number of
            // pixels from the text on each line.
            x = MathF.Round(x) + dx;
            for (var k = line.Start; k < line.Start + line.Length; k++)
            {
                var c = text[k];
                // The TrueType atlas has no glyph for a carriage return, so drawing it would show
                // the fallback character and advance the pen.
                if (c == '\r') continue;
                font.DrawChar(c, new Vector2(x, y), size, color);
                x += font.Advance(c) * size;
            }
            y += lineHeight;
        }
    }

    private bool Fits(float size, Rect r)
    {
        // Valid only when the line list was laid out for this size. Half a pixel of slack absorbs
        // rounding in the float sums.
        var height = (_lines.Count - 1) * size * LineSpacing + size;
        return height <= r.Height + 0.5f && TextLayout.MaxWidth(_lines) * size <= r.Width + 0.5f;
    }

    /// <summary>The largest size not above <paramref name="max"/> whose layout fits, leaving that layout in the line list.</summary>
    private float FitSize(string text, UiFont font, bool wrap, Rect r, float max)
    {
        // The lower bound is not tested: if even that size does not fit, it is returned and the
        // text overflows. With a max of 6 or less the bounds are equal and max comes back
        // unchanged.
        var lo = Math.Min(MinBestFitSize, max);
        var hi = max;
        // Halves the range until it is within a quarter pixel: from 6 to 40 that takes 8 rounds.
        // Callers have already found that max does not fit, so it is not tried again.
        for (var i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) / 2f;
            TextLayout.Layout(text, font, wrap, r.Width / mid, _lines);
            if (Fits(mid, r)) lo = mid;
            else hi = mid;
        }
        // The last size tried may have been one that failed, so the list is rebuilt for the size
        // returned.
        TextLayout.Layout(text, font, wrap, r.Width / lo, _lines);
        return lo;
    }

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, Math.Max(0, r.Width - 2 * by), Math.Max(0, r.Height - 2 * by));

    /// <summary>
    /// Raylib takes roundness as the radius over half the short side: radius 10 on an 80 by 40
    /// rectangle gives 0.5. The clamp turns a radius made negative by a thick border into square
    /// corners.
    /// </summary>
    private static float Roundness(float radius, Rectangle r)
    {
        var min = Math.Min(r.Width, r.Height);
        return min <= 0 ? 0 : Math.Clamp(radius * 2f / min, 0f, 1f);
    }

    /// <summary>
    /// Larger corners get more segments, within limits: radius 5 gives 4, radius 30 gives 15 and
    /// radius 60 gives 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Only the shader is released here; the texture cache and fonts were passed in and remain for
    /// their owner to dispose.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_mask);
}
