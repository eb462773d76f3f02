namespace Rackside.Game.Content;

/// <summary>
/// Tileable surface textures painted in code: wood planks, concrete, paving slabs, asphalt and grass. A
/// fixed integer hash gives the variation, so every run paints the same pixels without touching the game's
/// random source. Each texture covers <c>Tile…</c> metres and is tiled by world-projected UVs.
/// </summary>
public static class ShopTextures
{
    public const float TileWood = 2f;
    public const float TileConcrete = 3f;
    public const float TilePaving = 1.2f;
    public const float TileAsphalt = 3f;
    public const float TileGrass = 4f;

    private static Texture2D? _wood, _concrete, _paving, _asphalt, _grass;
    private static readonly object Gate = new();

    public static Texture2D WoodPlanks { get { lock (Gate) return _wood ??= MakeWood(256); } }
    public static Texture2D Concrete { get { lock (Gate) return _concrete ??= MakeConcrete(128); } }
    public static Texture2D Paving { get { lock (Gate) return _paving ??= MakePaving(128); } }
    public static Texture2D Asphalt { get { lock (Gate) return _asphalt ??= MakeAsphalt(128); } }
    public static Texture2D Grass { get { lock (Gate) return _grass ??= MakeGrass(128); } }

    /// <summary>Oak planks along U: eight rows of 0.25 m, joints staggered per row, a tone per plank and fine grain.</summary>
    internal static Texture2D MakeWood(int size)
    {
        var t = new Texture2D(size, size) { name = "WoodPlanks" };
        int rows = 8, rowH = size / rows, plankLen = size / 2;
        var baseColor = new Color(0.56f, 0.44f, 0.33f);
        for (int y = 0; y < size; y++)
        {
            int row = y / rowH;
            int offset = (int)(Hash01(row, 7, 11) * plankLen);
            for (int x = 0; x < size; x++)
            {
                int along = (x + offset) % size;
                int plank = along / plankLen;
                float tone = 0.86f + 0.24f * Hash01(row, plank, 3);
                // Grain: stretched noise along the plank, so streaks run with the wood.
                float grain = Noise(x, y, size, 4, 77, 5) * 0.14f
                    + Noise(x, y, size, 15, 166, 9) * 0.06f;
                float k = tone * (0.92f + grain);
                bool seam = y % rowH == 0 || along % plankLen == 0;
                if (seam) k *= 0.55f;
                t.SetPixel(x, y, new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k));
            }
        }
        t.Apply();
        return t;
    }

    internal static Texture2D MakeConcrete(int size)
    {
        var t = new Texture2D(size, size) { name = "Concrete" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = Noise(x, y, size, 8, 8, 21) * 0.08f
                    + (Hash01(x, y, 22) - 0.5f) * 0.05f;
                float k = 0.6f + n;
                t.SetPixel(x, y, new Color(k, k * 0.99f, k * 0.96f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Two by two paving slabs of 0.6 m with mortar joints and a tone per slab.</summary>
    internal static Texture2D MakePaving(int size)
    {
        var t = new Texture2D(size, size) { name = "Paving" };
        int slab = size / 2;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int sx = x / slab, sy = y / slab;
                float tone = 0.72f + 0.08f * Hash01(sx, sy, 31);
                float n = (Hash01(x, y, 32) - 0.5f) * 0.06f + Noise(x, y, size, 13, 13, 33) * 0.05f;
                bool joint = x % slab < 2 || y % slab < 2;
                float k = joint ? 0.45f : tone + n;
                t.SetPixel(x, y, new Color(k, k * 0.98f, k * 0.94f));
            }
        }
        t.Apply();
        return t;
    }

    internal static Texture2D MakeAsphalt(int size)
    {
        var t = new Texture2D(size, size) { name = "Asphalt" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float h = Hash01(x, y, 41);
                float k = 0.2f + Noise(x, y, size, 10, 10, 42) * 0.05f + (h - 0.5f) * 0.06f;
                if (h > 0.985f) k += 0.18f; // light stone chips
                t.SetPixel(x, y, new Color(k, k, k * 1.04f));
            }
        }
        t.Apply();
        return t;
    }

    internal static Texture2D MakeGrass(int size)
    {
        var t = new Texture2D(size, size) { name = "Grass" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = Noise(x, y, size, 9, 9, 51);
                float blade = Hash01(x, y, 52);
                float k = 0.78f + n * 0.3f + (blade - 0.5f) * 0.18f;
                t.SetPixel(x, y, new Color(0.30f * k, 0.50f * k, 0.22f * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A well-mixed 32-bit hash of a lattice point, as a fraction in [0, 1].</summary>
    internal static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Noise over a texture of <paramref name="size"/> pixels with a whole number of cells per side, so it tiles.</summary>
    internal static float Noise(int x, int y, int size, int cellsX, int cellsY, int seed)
        => ValueNoise(x * (float)cellsX / size, y * (float)cellsY / size, cellsX, cellsY, seed);

    /// <summary>Smooth value noise in [-0.5, 0.5] that wraps every <paramref name="px"/> by <paramref name="py"/> cells.</summary>
    internal static float ValueNoise(float x, float y, int px, int py, int seed)
    {
        px = Math.Max(1, px);
        py = Math.Max(1, py);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash01(Mod(x0, px), Mod(y0, py), seed);
        float b = Hash01(Mod(x0 + 1, px), Mod(y0, py), seed);
        float c = Hash01(Mod(x0, px), Mod(y0 + 1, py), seed);
        float d = Hash01(Mod(x0 + 1, px), Mod(y0 + 1, py), seed);
        float top = a + (b - a) * fx;
        float bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy - 0.5f;
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
