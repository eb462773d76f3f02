/*
 * Paints the canvases that are not in world space through raylib. Draw fetches a canvas's draw
 * list, DrawItem matches components to painting methods, and key badges are queued until the
 * canvas's items are done, so they lie on top. Rects and clips are in reference units; the canvas
 * scale k turns them into pixels at the raylib call. The clip in force is shared state: a painting
 * step sets its own through SetClip first, and Draw clears it after each canvas. Draw also stores
 * the time and UI system first, since the caret and badge checks read them.
 */
using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Rendering;
using Rackside.Engine;
using EColor = Rackside.Engine.Rendering.Color;
using ERect = Rackside.Engine.UI.Rect;
using Image = Rackside.Engine.UI.Image;
using Text = Rackside.Engine.UI.Text;
using RColor = Raylib_cs.Color;

namespace Rackside.Desktop.UI;

/// <summary>
/// Draws the screen panels over the world, canvas by canvas in the UI system's order: images (colour, sprite,
/// fills, rounded corners), labels (rich-text runs, alignment, wrapping), buttons with their key-hint badges,
/// text entry with a caret, and clipping for masked scroll lists.
/// </summary>
public sealed class UiPainter
{
    private readonly TextPainter _text;
    private readonly GpuTextures _textures;
    private readonly List<UiDrawItem> _items = new(256);
    /// <summary>
    /// Reused for each label: its Lines and Pieces hold only until the next Layout call.
    /// </summary>
    private readonly TextBlock _block = new();
    /// <summary>
    /// Kept as a field so that laying out a label doesn't allocate a new delegate.
    /// </summary>
    private readonly TextBlock.Measure _measure;
    private readonly List<(Button button, ERect rect, ERect? clip, float k)> _badges = new(16);
    /// <summary>
    /// The clip last asked for, in reference units and without its scale; null means unclipped.
    /// </summary>
    private ERect? _scissor;
    private bool _scissorOn;
    private double _time;
    private UiSystem? _ui;

    public UiPainter(TextPainter text, GpuTextures textures)
    {
        _text = text;
        _textures = textures;
        _measure = MeasureRef;
    }

    /// <summary>Width in reference units: the painter measures at reference size; fonts scale linearly.</summary>
    private float MeasureRef(ReadOnlySpan<char> s, float size, bool bold) => _text.Measure(s, size, bold ? FontWeight.Bold : FontWeight.Regular);

    public void Draw(Runtime rt, int w, int h, double time)
    {
        _time = time;
        var ui = rt.Ui;
        _ui = ui;
        var canvases = ui.EnumerateCanvases();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.renderMode == RenderMode.WorldSpace) continue;
            float k = canvas.rootCanvasOrSelf().scaleFactor;
            ui.GetDrawList(canvas, _items);
            _badges.Clear();
            for (int i = 0; i < _items.Count; i++) DrawItem(_items[i], k);
            foreach (var (button, rect, clip, bk) in _badges)
            {
                SetClip(clip, bk);
                DrawBadge(button.keyHint, rect, bk);
            }
            // SetClip compares clips without k, so this reset keeps an equal clip on the next
            // canvas, with another scale, from being taken as already set.
            SetClip(null, k);
        }
    }

    private void DrawItem(in UiDrawItem item, float k)
    {
        var comps = item.gameObject.Components;
        for (int j = 0; j < comps.Count; j++)
        {
            // Matched through OrNull: a component destroyed this frame is not drawn.
            var comp = comps[j];
            if (comp.OrNull() is Graphic g && !g.isActiveAndEnabled) continue;
            switch (comp.OrNull())
            {
                case Image img:
                    SetClip(item.clip, k);
                    DrawImage(img, item.rect, item.alpha, k);
                    break;
                case Text t:
                    SetClip(item.clip, k);
                    DrawText(t, item.rect, item.alpha, k);
                    break;
                case InputField f when f.isFocused && f.isActiveAndEnabled:
                    SetClip(item.clip, k);
                    DrawCaret(f, k);
                    break;
                // A key hint only for a button the player sees: none through a panel that covers it.
                case Button b when b.isActiveAndEnabled && b.keyHint.Length > 0 && _ui!.IsUncoveredAt(b, item.rect.center * k):
                    _badges.Add((b, item.rect, item.clip, k));
                    break;
            }
        }
    }

    private void SetClip(ERect? clip, float k)
    {
        // Neighbouring items often share a clip, and switching scissor mode makes raylib flush its
        // batch, so an unchanged clip returns early.
        if (clip == _scissor && _scissorOn == clip.HasValue) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = false;
        _scissor = clip;
        if (clip is { } c)
        {
            // Edges round outwards so partly covered pixels stay visible: x 10.3 to 20.3 at k 1.5
            // is 15.45 to 30.45, which becomes 15 to 31. An inverted clip ends up with size 0 and
            // hides its items.
            int x0 = (int)MathF.Floor(c.x * k), y0 = (int)MathF.Floor(c.y * k);
            int x1 = (int)MathF.Ceiling(c.xMax * k), y1 = (int)MathF.Ceiling(c.yMax * k);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            _scissorOn = true;
        }
    }

    public static Rectangle ToPixels(ERect r, float k) => new(r.x * k, r.y * k, r.width * k, r.height * k);

    private void DrawImage(Image img, ERect rect, float alpha, float k)
    {
        var color = img.GetDrawColor(alpha);
        // An alpha of 0.002 is about half a step of an 8-bit channel, so nothing would show.
        if (color.a <= 0.002f) return;
        var col = WorldRenderer.ToRaylib(color);
        var r = img.GetDrawRect(rect);
        var tex = img.sprite?.texture;
        // A radial fill is drawn as a plain coloured sector and returns before the sprite and
        // corner code, so neither applies to it.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            var (start, sweep) = img.GetRadialArc();
            if (MathF.Abs(sweep) < 0.01f) return;
            var px = ToPixels(r, k);
            var centre = new Vector2(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f);
            float radius = MathF.Min(px.Width, px.Height) * 0.5f;
            // Raylib measures from +x, clockwise on a y-down screen; the image measures from up.
            float a0 = start - 90f, a1 = start - 90f + sweep;
            // The sweep may be negative, so the angles are put in rising order: start 0 with sweep
            // -90 gives -180 to -90, the upper left quarter. One segment covers about 6 degrees,
            // with at least 8: a sweep of 90 gets 15.
            Raylib.DrawCircleSector(centre, radius, MathF.Min(a0, a1), MathF.Max(a0, a1), Math.Clamp((int)(MathF.Abs(sweep) / 6f), 8, 72), col);
            return;
        }
        var shown = img.GetFilledRect(r);
        if (shown.width <= 0 || shown.height <= 0) return;
        var dst = ToPixels(shown, k);
        if (tex is not null && img.sprite is { } sp)
        {
            var t = _textures.Get(tex);
            // Crop the sprite like the rect: the shown part of the full rect maps to the same part of the sprite.
            float u0 = (shown.x - r.x) / MathF.Max(r.width, 1e-4f), u1 = (shown.xMax - r.x) / MathF.Max(r.width, 1e-4f);
            // The fractions are relative to the full rect r, and the small floor on the divisor
            // avoids dividing by zero. With the left quarter shown, u runs from 0 to 0.25, and a
            // sprite 64 wide gives a source 16 wide.
            float v0 = (shown.y - r.y) / MathF.Max(r.height, 1e-4f), v1 = (shown.yMax - r.y) / MathF.Max(r.height, 1e-4f);
            var src = new Rectangle(sp.rect.X + sp.rect.Width * u0, sp.rect.Y + sp.rect.Height * v0, sp.rect.Width * (u1 - u0), sp.rect.Height * (v1 - v0));
            Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, col);
            return;
        }
        float radiusPx = img.cornerRadius * k;
        if (radiusPx > 0.5f)
        {
            float minSide = MathF.Min(dst.Width, dst.Height);
            // Raylib takes roundness as the corner radius over half the shorter side: 12 px on a
            // 40 px high box is 24 / 40 = 0.6. A radius of half the side or more clamps to 1,
            // which gives fully round ends.
            float roundness = Math.Clamp(radiusPx * 2f / MathF.Max(minSide, 1f), 0f, 1f);
            Raylib.DrawRectangleRounded(dst, roundness, Math.Clamp((int)(radiusPx / 2f), 4, 16), col);
        }
        else
        {
            Raylib.DrawRectangleRec(dst, col);
        }
    }

    private void DrawText(Text t, ERect rect, float alpha, float k)
    {
        var runs = t.GetRuns();
        if (runs.Count == 0) return;
        var tint = t.tint;
        float fs = t.fontSize;
        // A width of 0 turns wrapping off in Layout, leaving explicit breaks only.
        _block.Layout(runs, fs, t.wrap ? rect.width : 0f, _measure);
        float lh = fs * EstimatedTextMeasurer.LineHeight * t.lineSpacing;
        float blockH = _block.LineCount * lh;
        var lines = _block.Lines;
        var pieces = _block.Pieces;
        float px = fs * k;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var at = t.AlignLine(rect, line.Width, blockH, li);
            // Centre the glyph box in the line's height.
            float x = at.X * k;
            // With a font size of 20 and a line height of 24, the glyphs start 2 units below the
            // line's top.
            float y = (at.Y + (lh - fs) * 0.5f) * k;
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = pieces[p];
                var run = runs[piece.Run];
                var c = run.color;
                var col = WorldRenderer.ToRaylib(new EColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha));
                var span = run.text.AsSpan(piece.Start, piece.Length);
                // Leading spaces at the start of a wrapped line are not drawn.
                if (p == line.FirstPiece && li > 0) span = span.TrimStart(' ');
                // Draw returns the x after its last glyph, so the next piece carries on from there
                // even when colour or weight changes.
                x = _text.Draw(span, new Vector2(x, y), px, col, run.bold ? FontWeight.Bold : FontWeight.Regular);
            }
        }
    }

    private void DrawCaret(InputField f, float k)
    {
        // Blink at two per second; the caret sits after the shown text up to the caret index.
        if (((int)(_time * 2.0) & 1) == 1) return;
        var tc = f.textComponent;
        if (tc == null) return;
        var trt = tc.gameObject.rectTransform;
        if (trt == null) return;
        var shown = tc.text;
        // The index is clamped to the text because slicing past its end would throw.
        int caret = Math.Clamp(f.caretPosition, 0, f.text.Length);
        // A masked field counts text elements rather than chars: a letter followed by a two-char
        // emoji puts the caret at 3 in the text but at 2 in the mask.
        if (f.contentType == InputContentType.Password) caret = Math.Min(shown.Length, new System.Globalization.StringInfo(f.text[..caret]).LengthInTextElements);
        caret = Math.Min(caret, shown.Length);
        var r = trt.GetScreenRect();
        // The screen rect is in pixels, so it is divided by the scale of the text's own root
        // canvas, or by k if there is none, before AlignLine uses it.
        float scale = trt.rootCanvas.OrNull()?.scaleFactor ?? k;
        float fs = tc.fontSize;
        float full = _text.Measure(shown, fs, tc.bold ? FontWeight.Bold : FontWeight.Regular);
        float before = _text.Measure(shown.AsSpan(0, caret), fs, tc.bold ? FontWeight.Bold : FontWeight.Regular);
        float lh = fs * EstimatedTextMeasurer.LineHeight * tc.lineSpacing;
        var local = new ERect(r.x / scale, r.y / scale, r.width / scale, r.height / scale);
        // Aligned by the full width, not the width before the caret; otherwise the line's start
        // would shift with the caret in centred or right-aligned text.
        var at = tc.AlignLine(local, full, lh, 0);
        float x = (at.X + before) * k;
        float y0 = (at.Y + lh * 0.1f) * k, y1 = (at.Y + lh * 0.9f) * k;
        Raylib.DrawLineEx(new Vector2(x, y0), new Vector2(x, y1), MathF.Max(2f, 2.5f * k), WorldRenderer.ToRaylib(tc.color));
    }

    private void DrawBadge(string key, ERect rect, float k)
    {
        float size = 24f;
        float tw = _text.Measure(key, size, FontWeight.Bold);
        // Short keys share a minimum width equal to the height, 24 * 1.35 = 32.4, so their badge
        // is square; a key 40 wide gets 58.
        float bw = MathF.Max(size * 1.35f, tw + 18f), bh = size * 1.35f;
        // The badge straddles the button's top right corner, a quarter of its width past the right
        // edge and 0.3 of its height above the top.
        var badge = new ERect(rect.xMax - bw * 0.75f, rect.y - bh * 0.3f, bw, bh);
        var px = ToPixels(badge, k);
        Raylib.DrawRectangleRounded(new Rectangle(px.X + 2 * k, px.Y + 3 * k, px.Width, px.Height), 0.45f, 8, new RColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(px, 0.45f, 8, new RColor(32, 36, 44, 235));
        Raylib.DrawRectangleRoundedLinesEx(px, 0.45f, 8, MathF.Max(1f, 2f * k), new RColor(255, 255, 255, 200));
        // The key was measured at reference size, so its width is scaled by k here to centre it on
        // the plate in pixels.
        _text.Draw(key, new Vector2(px.X + (px.Width - tw * k) * 0.5f, px.Y + (px.Height - size * k) * 0.5f), size * k, RColor.White, FontWeight.Bold);
    }
}

/// <summary>Panel textures (sprites) on the GPU, shared with the world's cache.</summary>
public sealed class GpuTextures
{
    private readonly WorldRenderer _world;

    public GpuTextures(WorldRenderer world) => _world = world;

    /// <summary>
    /// Nothing is stored here: the world renderer looks up the texture, so panels and world use the
    /// same one.
    /// </summary>
    public Raylib_cs.Texture2D Get(Rackside.Engine.Rendering.Texture2D tex) => _world.Texture(tex);
}
