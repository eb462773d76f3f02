using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Rendering;
using Rackside.Engine;
using EColor = Rackside.Engine.Rendering.Color;

namespace Rackside.Desktop.UI;

/// <summary>
/// World labels (prices, names over objects) drawn inside the 3D pass as glyph quads at their anchor: perspective
/// scales them with distance and the depth test hides them behind walls, exactly like the objects they label. Plates
/// and glyphs all come from the shared <see cref="LabelAtlas"/>.
/// </summary>
public sealed unsafe class WorldLabelPainter : IWorldOverlay
{
    private readonly TextBlock _block = new();
    private readonly TextBlock.Measure _measure;
    private sealed class Parsed
    {
        public string? Text;
        public EColor Color;
        public bool Bold, Rich;
        public readonly List<TextRun> Runs = new(4);
    }

    // Parsed runs per label, redone only when its text or look changes.
    private readonly Dictionary<WorldLabel, Parsed> _parsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldLabel> _dead = new();
    private int _frames;
    private List<TextRun> _runs = null!;

    private readonly LabelAtlas _atlas;

    public WorldLabelPainter(LabelAtlas atlas)
    {
        _atlas = atlas;
        // Laid out with the very advances the glyphs are drawn with, so text sits centred on its plate.
        _measure = (s, size, bold) => atlas.Measure(s, size, bold);
    }

    public int Drawn { get; private set; }

    /// <summary>
    /// A label as the camera sees it: centre and half extents on the view plane, in units of its depth (so sizes at
    /// different distances compare), and how far it is to be lifted along the camera's up axis.
    /// </summary>
    public struct ViewBox
    {
        public int Index;
        public float Depth, X, Y, HalfWidth, HalfHeight, Lift;
        public bool KeepClear;
    }

    private readonly List<ViewBox> _boxes = new();
    private readonly List<float> _widths = new();
    private static readonly Comparison<ViewBox> s_nearestFirst = NearestFirst;

    /// <summary>Nearest first, ties by index, so a bubble never flickers between two places.</summary>
    public static int NearestFirst(ViewBox a, ViewBox b)
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    /// <summary>
    /// Lifts each bubble (nearest first) above every nearer bubble it would overlap on screen, so two people side by
    /// side show two readable bubbles, the farther one above. <paramref name="boxes"/> are sorted nearest first;
    /// <see cref="ViewBox.Lift"/> comes back in view-plane units (multiply by depth for metres).
    /// </summary>
    public static void KeepBubblesClear(List<ViewBox> boxes)
    {
        for (int i = 1; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!b.KeepClear) continue;
            // Each lift can push it into another nearer bubble; a bubble is cleared against each at most once.
            for (int pass = 0; pass < i; pass++)
            {
                bool moved = false;
                for (int j = 0; j < i; j++)
                {
                    var n = boxes[j];
                    if (!n.KeepClear) continue;
                    float y = b.Y + b.Lift;
                    float ny = n.Y + n.Lift;
                    if (MathF.Abs(b.X - n.X) >= b.HalfWidth + n.HalfWidth || MathF.Abs(y - ny) >= b.HalfHeight + n.HalfHeight) continue;
                    float gap = 0.15f * MathF.Min(b.HalfHeight, n.HalfHeight);
                    b.Lift = ny + n.HalfHeight + b.HalfHeight + gap - b.Y;
                    moved = true;
                }
                if (!moved) break;
            }
            boxes[i] = b;
        }
    }

    public void Draw3D(Runtime rt, Camera cam, int screenHeight)
    {
        Drawn = 0;
        if ((++_frames & 255) == 0) Prune();
        var labels = rt.Ui.WorldLabels;
        if (labels.Count == 0) return;
        var ct = cam.transform;
        var eye = ct.position;
        var camRight = ct.right;
        var camUp = ct.up;
        var camFwd = ct.forward;

        // Where every visible label falls on the view plane, so bubbles can make room and draw far to near.
        _boxes.Clear();
        _widths.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            _widths.Add(0f);
            if (!l.isActiveAndEnabled || l.text.Length == 0 || !l.InRange(eye)) continue;
            var rel = l.worldPosition - eye;
            float depth = Vector3.Dot(rel, camFwd);
            if (depth <= cam.nearClipPlane) continue;
            float size = MathF.Max(0.005f, l.fontSize);
            _runs = RunsOf(l);
            _block.Layout(_runs, size, 0f, _measure);
            float blockW = 0;
            foreach (var line in _block.Lines) blockW = MathF.Max(blockW, line.Width);
            _widths[i] = blockW;
            float blockH = _block.LineCount * size * EstimatedTextMeasurer.LineHeight;
            float pad = l.background.a > 0.002f ? size * 0.3f : 0f;
            _boxes.Add(new ViewBox
            {
                Index = i,
                Depth = depth,
                X = Vector3.Dot(rel, camRight) / depth,
                Y = Vector3.Dot(rel, camUp) / depth,
                HalfWidth = (blockW * 0.5f + pad) / depth,
                HalfHeight = (blockH * 0.5f + pad) / depth,
                KeepClear = l.keepClear && l.billboard,
            });
        }
        _boxes.Sort(s_nearestFirst);
        KeepBubblesClear(_boxes);

        // Every glyph in the atlas before the first quad goes out: the texture may grow (and move) while packing.
        for (int bi = 0; bi < _boxes.Count; bi++) Pack(RunsOf(labels[_boxes[bi].Index]));
        uint texture = _atlas.Texture.Id;
        var white = _atlas.White;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Far to near: with no depth writes among labels, the nearer plate covers the farther one cleanly. Plates and
        // glyphs come from the one atlas texture, so all the labels go out as one batch.
        for (int bi = _boxes.Count - 1; bi >= 0; bi--)
        {
            var box = _boxes[bi];
            var l = labels[box.Index];
            float depth = box.Depth;
            var anchor = l.worldPosition + camUp * (box.Lift * depth);
            var right = l.billboard ? camRight : l.transform.right;
            var up = l.billboard ? camUp : l.transform.up;
            // Facing the camera: glyphs read left to right from where it stands.
            var normal = Vector3.Cross(right, up);
            if (!l.billboard && Vector3.Dot(normal, anchor - eye) < 0) right = -right;
            float size = MathF.Max(0.005f, l.fontSize);
            _runs = RunsOf(l);
            _block.Layout(_runs, size, 0f, _measure);
            float lh = size * EstimatedTextMeasurer.LineHeight;
            float blockW = _widths[box.Index];
            float blockH = _block.LineCount * lh;
            // Centred on the anchor; a hair towards the eye so the label wins over the surface it sits on.
            var origin = anchor - right * (blockW * 0.5f) + up * (blockH * 0.5f) + Vector3.Normalize(eye - anchor) * 0.004f;
            if (l.background.a > 0.002f)
            {
                float pad = size * 0.3f;
                var c0 = origin - right * pad + up * pad;
                Quad(c0, right * (blockW + 2 * pad), -up * (blockH + 2 * pad), white.U0, white.V0, white.U0, white.V0, WorldRenderer.ToRaylib(l.background), texture);
            }
            float k = size / LabelAtlas.GlyphSize;
            var lines = _block.Lines;
            var pieces = _block.Pieces;
            for (int li = 0; li < lines.Length; li++)
            {
                var line = lines[li];
                float x = (blockW - line.Width) * 0.5f;
                float top = li * lh + (lh - size) * 0.5f;
                for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
                {
                    var piece = pieces[p];
                    var run = _runs[piece.Run];
                    var col = WorldRenderer.ToRaylib(run.color);
                    var span = run.text.AsSpan(piece.Start, piece.Length);
                    for (int ci = 0; ci < span.Length;)
                    {
                        int cp = TextPainter.CodepointAt(span, ci, out int used);
                        ci += used;
                        if (!_atlas.TryGlyph(run.bold, cp, out var g)) continue;
                        if (g.Width > 0)
                        {
                            var c0 = origin + right * (x + g.OffsetX * k) - up * (top + g.OffsetY * k);
                            Quad(c0, right * (g.Width * k), -up * (g.Height * k), g.U0, g.V0, g.U1, g.V1, col, texture);
                        }
                        x += g.Advance * k;
                    }
                }
            }
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Makes sure the atlas holds every glyph of the runs.</summary>
    private void Pack(List<TextRun> runs)
    {
        foreach (var run in runs)
        {
            var text = run.text.AsSpan();
            for (int i = 0; i < text.Length;)
            {
                int cp = TextPainter.CodepointAt(text, i, out int used);
                i += used;
                _atlas.TryGlyph(run.bold, cp, out _);
            }
        }
    }

    private List<TextRun> RunsOf(WorldLabel l)
    {
        if (!_parsed.TryGetValue(l, out var p))
        {
            p = new Parsed();
            _parsed[l] = p;
        }
        if (!ReferenceEquals(p.Text, l.text) || p.Color != l.color || p.Bold != l.bold || p.Rich != l.richText)
        {
            p.Runs.Clear();
            if (l.richText) RichText.Parse(l.text, l.color, l.bold, p.Runs);
            else p.Runs.Add(new TextRun(l.text, l.color, l.bold));
            p.Text = l.text;
            p.Color = l.color;
            p.Bold = l.bold;
            p.Rich = l.richText;
        }
        return p.Runs;
    }

    private void Prune()
    {
        _dead.Clear();
        foreach (var kv in _parsed)
        {
            if (kv.Key.IsDestroyed) _dead.Add(kv.Key);
        }
        foreach (var d in _dead) _parsed.Remove(d);
    }

    /// <summary>A textured quad from corner c0 spanning the two edges (engine frame).</summary>
    private static void Quad(Vector3 c0, Vector3 du, Vector3 dv, float u0, float v0, float u1, float v1, Raylib_cs.Color col, uint texture)
    {
        Rlgl.SetTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        V(c0, u0, v0);
        V(c0 + dv, u0, v1);
        V(c0 + du + dv, u1, v1);
        V(c0 + du, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var r = CoordinateFrame.ToRaylib(p);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    /// <summary>A colour helper for tests and callers that build labels in code.</summary>
    public static Raylib_cs.Color Rl(EColor c) => WorldRenderer.ToRaylib(c);
}
