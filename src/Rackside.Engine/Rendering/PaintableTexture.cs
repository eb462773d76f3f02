using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>Where a ray met a paintable surface: world point and normal (facing the ray), texture coordinates, triangle.</summary>
public readonly record struct PaintHit(Vector3 point, Vector3 normal, Vector2 uv, int triangle, float distance);

/// <summary>
/// A texture the player paints on a mesh: CPU pixels laid over the mesh by its texture coordinates (u across, v down
/// from the first row). Brushes and stamps work in the object's own space, so the texel under a point of the surface
/// is found by rasterising each nearby triangle in texture space. Every change bumps the texture's version once, so
/// a window re-uploads it at most once a frame.
/// </summary>
public sealed class PaintableTexture : Component
{
    public int width = 1024;
    public int height = 512;
    public Color baseColor = Color.white;

    /// <summary>The renderer whose mesh is painted; the one on the same object when not set.</summary>
    public MeshRenderer? target;

    [NotCloned]
    private Texture2D? _texture;

    [NotCloned]
    private Material? _material;

    [NotCloned]
    private int[]? _mark;

    [NotCloned]
    private int _pass;

    public Texture2D? texture => _texture;

    public Material? material => _material;

    protected override void Awake() => Setup();

    /// <summary>
    /// Makes the texture (filled with <see cref="baseColor"/>) and gives the renderer its own material showing it; after
    /// a change of size, a fresh texture of the new size.
    /// </summary>
    public void Setup()
    {
        if (_texture is not null && _texture.width == width && _texture.height == height) return;
        if (target == null) target = GetComponent<MeshRenderer>();
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            Log.Error("Paintable texture on '" + name + "' has an unusable size " + width + "x" + height + "; using 512x256");
            width = 512;
            height = 256;
        }
        _texture = new Texture2D(width, height) { name = name + "_Paint" };
        _texture.Fill(baseColor);
        _texture.Apply();
        _mark = new int[width * height];
        var shared = _material ?? (target != null ? target.sharedMaterial : null);
        _material = shared is not null ? shared.Clone(name + "_Paint") : new Material(name + "_Paint");
        _material.color = Color.white;
        _material.mainTexture = _texture;
        _material.textureScale = Vector2.One;
        if (target != null) target.sharedMaterial = _material;
    }

    private Mesh? MeshOf => target != null ? target.mesh : null;

    /// <summary>The nearest point where the ray meets the mesh, either side of its triangles.</summary>
    public bool Raycast(Ray worldRay, out PaintHit hit, float maxDistance = 100f)
    {
        hit = default;
        var mesh = MeshOf;
        if (mesh is null || target == null) return false;
        var toWorld = target.transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(worldRay.origin, toLocal);
        var d = Vector3.TransformNormal(worldRay.direction, toLocal);
        var v = mesh.vertices;
        var t = mesh.triangles;
        float best = float.MaxValue;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var e1 = v[t[i + 1]] - a;
            var e2 = v[t[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float dist = Vector3.Dot(e2, q) * inv;
            if (dist <= 0f || dist >= best) continue;
            best = dist;
            bestTri = i;
            bu = u;
            bv = w;
        }
        if (bestTri < 0) return false;
        var localPoint = o + d * best;
        var worldPoint = Vector3.Transform(localPoint, toWorld);
        float worldDist = Vector3.Distance(worldRay.origin, worldPoint);
        if (worldDist > maxDistance) return false;
        int ia = t[bestTri], ib = t[bestTri + 1], ic = t[bestTri + 2];
        var n = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
        if (Vector3.Dot(n, d) > 0) n = -n;
        var worldNormal = Mathf.Normalized(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
        var uvs = mesh.uv;
        var uv = uvs.Length == v.Length ? uvs[ia] * (1 - bu - bv) + uvs[ib] * bu + uvs[ic] * bv : Vector2.Zero;
        hit = new PaintHit(worldPoint, worldNormal, uv, bestTri / 3, worldDist);
        return true;
    }

    /// <summary>
    /// Paints every texel whose surface point lies within <paramref name="worldRadius"/> of the centre, fully inside
    /// three quarters of the radius and fading to the edge. Answers the number of texels changed.
    /// </summary>
    public int PaintSphere(Vector3 worldCenter, float worldRadius, Color color, float opacity)
    {
        if (!Ready(worldCenter, worldRadius, out var c, out float r)) return 0;
        opacity = Mathf.Clamp01(opacity) * Mathf.Clamp01(color.a);
        if (opacity <= 0f) return 0;
        float inner = r * 0.75f;
        int changed = 0;
        Rasterise(c, r, default, (int px, Vector3 p) =>
        {
            float dist = Vector3.Distance(p, c);
            if (dist > r) return;
            float k = dist <= inner ? 1f : (r - dist) / (r - inner);
            if (Blend(px, color, opacity * k)) changed++;
        });
        if (changed > 0) _texture!.Apply();
        return changed;
    }

    /// <summary>
    /// Lays a picture on the surface at a hit, facing along its normal: <paramref name="worldRadius"/> is half the
    /// picture's width, <paramref name="angleDegrees"/> turns it about the normal, and <paramref name="worldUp"/> is
    /// what counts as up before the turn. Only surface facing the same way as the hit is printed, so a stamp on the
    /// front never shows through on the back. Answers the number of texels changed.
    /// </summary>
    public int Stamp(in PaintHit hit, Texture2D image, float worldRadius, float angleDegrees, Vector3 worldUp, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.width <= 0 || image.height <= 0) return 0;
        if (!Ready(hit.point, worldRadius, out var c, out float r)) return 0;
        var toLocal = LocalMatrix();
        var n = Mathf.Normalized(Vector3.TransformNormal(hit.normal, Matrix4x4.Transpose(target!.transform.localToWorldMatrix)));
        var up = Vector3.TransformNormal(worldUp, toLocal);
        up -= n * Vector3.Dot(up, n);
        if (up.LengthSquared() < 1e-8f)
        {
            up = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            up -= n * Vector3.Dot(up, n);
        }
        up = Vector3.Normalize(up);
        var right = Vector3.Cross(n, up);
        float a = angleDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var rx = right * cos + up * sin;
        var uy = up * cos - right * sin;
        float halfW = r, halfH = r * image.height / image.width;
        float reach = MathF.Sqrt(halfW * halfW + halfH * halfH);
        var pixels = image.pixels;
        int changed = 0;
        opacity = Mathf.Clamp01(opacity);
        Rasterise(c, reach, n, (int px, Vector3 p) =>
        {
            var d = p - c;
            if (MathF.Abs(Vector3.Dot(d, n)) > reach) return;
            float x = Vector3.Dot(d, rx) / halfW, y = Vector3.Dot(d, uy) / halfH;
            if (x < -1f || x > 1f || y < -1f || y > 1f) return;
            var s = Sample(pixels, image.width, image.height, (x + 1f) * 0.5f, (1f - y) * 0.5f);
            if (s.a <= 0f) return;
            if (Blend(px, s.WithAlpha(1f), s.a * opacity)) changed++;
        });
        if (changed > 0) _texture!.Apply();
        return changed;
    }

    /// <summary>Everything back to the base colour.</summary>
    public void Clear()
    {
        if (_texture is null) return;
        _texture.Fill(baseColor);
        _texture.Apply();
    }

    /// <summary>The painted picture as PNG data, or null before the texture exists.</summary>
    public byte[]? EncodePng() => _texture is null ? null : Serialization.Png.Encode(_texture);

    private Matrix4x4 LocalMatrix() => Matrix4x4.Invert(target!.transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    private bool Ready(Vector3 worldCenter, float worldRadius, out Vector3 localCenter, out float localRadius)
    {
        localCenter = default;
        localRadius = 0;
        if (_texture is null) Setup();
        if (_texture is null || MeshOf is null || target == null || !(worldRadius > 0f) || !float.IsFinite(worldRadius)) return false;
        localCenter = Vector3.Transform(worldCenter, LocalMatrix());
        var s = target.transform.lossyScale;
        float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        if (!(scale > 1e-6f)) return false;
        localRadius = worldRadius / scale;
        return true;
    }

    /// <summary>
    /// Visits once each texel of the triangles near a sphere, with its point on the surface. Texels up to one texel
    /// outside a triangle count too, so filtering along the triangles' texture edges never shows unpainted seams.
    /// With a facing, only triangles whose normals turn that way are visited.
    /// </summary>
    private void Rasterise(Vector3 c, float r, Vector3 facing, Action<int, Vector3> visit)
    {
        var mesh = MeshOf!;
        var v = mesh.vertices;
        var t = mesh.triangles;
        var uvs = mesh.uv;
        var normals = mesh.normals;
        if (uvs.Length != v.Length) return;
        bool checkFacing = facing != Vector3.Zero && normals.Length == v.Length;
        int w = _texture!.width, h = _texture.height;
        _pass++;
        if (_pass == int.MaxValue)
        {
            Array.Clear(_mark!);
            _pass = 1;
        }
        var mark = _mark!;
        // Texels inside a triangle first, then the rim just outside, so a rim texel takes its point from the
        // triangle it really belongs to whenever one covers it.
        for (int rimPass = 0; rimPass < 2; rimPass++)
        {
            bool rim = rimPass == 1;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int ia = t[i], ib = t[i + 1], ic = t[i + 2];
                var a = v[ia];
                var b = v[ib];
                var cc = v[ic];
                var min = Vector3.Min(a, Vector3.Min(b, cc)) - new Vector3(r);
                var max = Vector3.Max(a, Vector3.Max(b, cc)) + new Vector3(r);
                if (c.X < min.X || c.Y < min.Y || c.Z < min.Z || c.X > max.X || c.Y > max.Y || c.Z > max.Z) continue;
                if (checkFacing && Vector3.Dot(normals[ia] + normals[ib] + normals[ic], facing) < 0.6f) continue;
                var ta = new Vector2(uvs[ia].X * w, uvs[ia].Y * h);
                var tb = new Vector2(uvs[ib].X * w, uvs[ib].Y * h);
                var tc = new Vector2(uvs[ic].X * w, uvs[ic].Y * h);
                float area = Cross(tb - ta, tc - ta);
                if (MathF.Abs(area) < 1e-6f) continue;
                // Heights of the triangle over each edge, in texels, to turn barycentric weights into texel distances.
                float ha = MathF.Abs(area) / MathF.Max(1e-6f, (tc - tb).Length());
                float hb = MathF.Abs(area) / MathF.Max(1e-6f, (ta - tc).Length());
                float hc = MathF.Abs(area) / MathF.Max(1e-6f, (tb - ta).Length());
                if (!SphereTexels(a, b - a, cc - a, ta, tb - ta, tc - ta, area, c, r, out var lo, out var hi)) continue;
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(lo.X, MathF.Min(ta.X, MathF.Min(tb.X, tc.X))) - 1f));
                int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Min(hi.X, MathF.Max(ta.X, MathF.Max(tb.X, tc.X))) + 1f));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(lo.Y, MathF.Min(ta.Y, MathF.Min(tb.Y, tc.Y))) - 1f));
                int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Min(hi.Y, MathF.Max(ta.Y, MathF.Max(tb.Y, tc.Y))) + 1f));
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float wa = Cross(tb - p, tc - p) / area;
                        float wb = Cross(tc - p, ta - p) / area;
                        float wc = 1f - wa - wb;
                        bool inside = wa >= 0f && wb >= 0f && wc >= 0f;
                        if (inside == rim) continue;
                        if (rim && (-wa * ha > 1f || -wb * hb > 1f || -wc * hc > 1f)) continue;
                        int px = y * w + x;
                        if (mark[px] == _pass) continue;
                        wa = MathF.Max(0, wa);
                        wb = MathF.Max(0, wb);
                        wc = MathF.Max(0, wc);
                        float sum = wa + wb + wc;
                        var pos = (a * wa + b * wb + cc * wc) / sum;
                        if (Vector3.DistanceSquared(pos, c) > r * r) continue;
                        mark[px] = _pass;
                        visit(px, pos);
                    }
                }
            }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The texel box around where a sphere cuts a triangle's plane. Over one triangle the surface point is an affine
    /// function of the texel, so the texels within the radius form an ellipse; its box keeps a small dab from
    /// visiting every texel of a large triangle. False when the sphere misses the plane.
    /// </summary>
    private static bool SphereTexels(Vector3 a, Vector3 e1, Vector3 e2, Vector2 ta, Vector2 d1, Vector2 d2, float det, Vector3 c, float r, out Vector2 lo, out Vector2 hi)
    {
        lo = hi = default;
        // Surface metres per texel step along x and along y.
        var mx = (e1 * d2.Y - e2 * d1.Y) / det;
        var my = (e2 * d1.X - e1 * d2.X) / det;
        float qxx = Vector3.Dot(mx, mx), qxy = Vector3.Dot(mx, my), qyy = Vector3.Dot(my, my);
        float qdet = qxx * qyy - qxy * qxy;
        if (!(qdet > 1e-30f)) return true;
        var toC = c - a;
        float bx = Vector3.Dot(mx, toC), by = Vector3.Dot(my, toC);
        float q0x = (qyy * bx - qxy * by) / qdet, q0y = (qxx * by - qxy * bx) / qdet;
        var nearest = a + mx * q0x + my * q0y;
        float left = r * r - Vector3.DistanceSquared(nearest, c);
        if (left <= 0f) return false;
        float hx = MathF.Sqrt(left * qyy / qdet), hy = MathF.Sqrt(left * qxx / qdet);
        var centre = ta + new Vector2(q0x, q0y);
        lo = centre - new Vector2(hx, hy);
        hi = centre + new Vector2(hx, hy);
        return true;
    }

    private bool Blend(int px, Color color, float amount)
    {
        if (amount <= 0f) return false;
        var pixels = _texture!.pixels;
        int i = px * 4;
        bool changed = false;
        changed |= Mix(pixels, i, color.r, amount);
        changed |= Mix(pixels, i + 1, color.g, amount);
        changed |= Mix(pixels, i + 2, color.b, amount);
        if (pixels[i + 3] != 255)
        {
            pixels[i + 3] = 255;
            changed = true;
        }
        return changed;
    }

    private static bool Mix(byte[] pixels, int i, float target, float amount)
    {
        float old = pixels[i] / 255f;
        byte next = (byte)Math.Clamp((int)MathF.Round((old + (Mathf.Clamp01(target) - old) * Mathf.Clamp01(amount)) * 255f), 0, 255);
        if (next == pixels[i]) return false;
        pixels[i] = next;
        return true;
    }

    /// <summary>Bilinear sample of RGBA8 pixels at (u, v) in 0..1, v down from the first row.</summary>
    private static Color Sample(byte[] pixels, int w, int h, float u, float v)
    {
        float fx = Math.Clamp(u * w - 0.5f, 0, w - 1), fy = Math.Clamp(v * h - 0.5f, 0, h - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(w - 1, x0 + 1), y1 = Math.Min(h - 1, y0 + 1);
        float tx = fx - x0, ty = fy - y0;
        Vector4 Px(int x, int y)
        {
            int i = (y * w + x) * 4;
            float al = pixels[i + 3] / 255f;
            // Premultiplied, so transparent texels never bleed their colour into the edge.
            return new Vector4(pixels[i] / 255f * al, pixels[i + 1] / 255f * al, pixels[i + 2] / 255f * al, al);
        }
        var top = Vector4.Lerp(Px(x0, y0), Px(x1, y0), tx);
        var bottom = Vector4.Lerp(Px(x0, y1), Px(x1, y1), tx);
        var s = Vector4.Lerp(top, bottom, ty);
        if (s.W <= 1e-4f) return Color.clear;
        return new Color(s.X / s.W, s.Y / s.W, s.Z / s.W, s.W);
    }
}
