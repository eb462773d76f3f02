using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Rendering;
using Rackside.Engine;

namespace Rackside.Desktop.UI;

/// <summary>Screen markers over objects (hints, tutorial pointers): a pin with a label, clamped to the edge when off screen.</summary>
public sealed class OverlayPainter
{
    private readonly TextPainter _text;

    public OverlayPainter(TextPainter text) => _text = text;

    /// <summary>
    /// Where a marker goes on a w × h screen: its projected point when it is in sight below the top inset, else the
    /// edge of the area inside <paramref name="margin"/> (and below <paramref name="top"/>) on the way from the
    /// middle of the screen to it. True when it was off that area.
    /// </summary>
    public static bool Place(Vector3 projected, int w, int h, float margin, float top, out Vector2 at, out Vector2 towards)
    {
        var sp = new Vector2(projected.X, projected.Y);
        bool behind = projected.Z <= 0f;
        if (behind) sp = new Vector2(w - sp.X, h * 2f);
        bool off = behind || sp.X < 0 || sp.X > w || sp.Y < top || sp.Y > h;
        at = sp;
        towards = Vector2.Zero;
        if (!off) return false;
        var centre = new Vector2(w * 0.5f, (top + h) * 0.5f);
        var d = sp - centre;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, 1);
        float halfW = w * 0.5f - margin, halfH = (h - top) * 0.5f - margin;
        float k = MathF.Min(MathF.Max(halfW, 0f) / MathF.Max(MathF.Abs(d.X), 1e-3f), MathF.Max(halfH, 0f) / MathF.Max(MathF.Abs(d.Y), 1e-3f));
        at = centre + d * k;
        towards = Vector2.Normalize(d);
        return true;
    }

    public void DrawMarkers(Runtime rt, int w, int h)
    {
        var rs = rt.Rendering;
        var cam = rs.MainCamera;
        if (cam == null || rs.Markers.Count == 0) return;
        float scale = DesktopHost.UiScale(w, h);
        float margin = 40f * scale;
        float top = rs.MarkerTopInset * scale;
        foreach (var m in rs.Markers)
        {
            if (!m.isActiveAndEnabled) continue;
            bool off = Place(cam.WorldToScreenPoint(m.transform.position + m.offset), w, h, margin, top, out var sp, out var dir);
            if (off && !m.showOffScreen) continue;
            var col = WorldRenderer.ToRaylib(m.color);
            float r = 14f * scale;
            if (off)
            {
                var side = new Vector2(-dir.Y, dir.X);
                Raylib.DrawTriangle(sp + dir * r * 1.6f, sp - side * r, sp + side * r, col);
                Raylib.DrawTriangle(sp + dir * r * 1.6f, sp + side * r, sp - side * r, col);
            }
            else
            {
                // A pin: a ring with a point below it, resting on the object.
                var tip = sp;
                var c = tip - new Vector2(0, r * 2.2f);
                Raylib.DrawTriangle(tip, c + new Vector2(r * 0.75f, 0), c - new Vector2(r * 0.75f, 0), col);
                Raylib.DrawCircleV(c, r + 2 * scale, new Raylib_cs.Color(0, 0, 0, 90));
                Raylib.DrawCircleV(c, r, col);
                Raylib.DrawCircleV(c, r * 0.45f, Raylib_cs.Color.White);
                sp = c;
            }
            if (m.label.Length > 0)
            {
                float size = 30f * scale;
                float tw = _text.Measure(m.label, size, FontWeight.Bold);
                // Above the pin, but never up under the top bar.
                var at = new Vector2(Math.Clamp(sp.X - tw * 0.5f, 4, w - tw - 4), Math.Clamp(sp.Y - r - size * 1.3f, top + 8 * scale, MathF.Max(top + 8 * scale, h - size - 4)));
                var bg = new Rectangle(at.X - 10 * scale, at.Y - 4 * scale, tw + 20 * scale, size * 1.2f + 8 * scale);
                Raylib.DrawRectangleRounded(bg, 0.5f, 8, new Raylib_cs.Color(20, 24, 30, 190));
                _text.Draw(m.label, at, size, Raylib_cs.Color.White, FontWeight.Bold);
            }
        }
    }
}
