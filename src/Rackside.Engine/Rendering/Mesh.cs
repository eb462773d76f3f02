using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>
/// Triangle mesh data (shared between renderers). Positions, normals, UVs and optional vertex colours, with
/// clockwise-front triangles as seen in the game's left-handed frame. The Desktop uploads it once per version.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>
    /// A simpler stand-in drawn instead of this mesh when it is further than <see cref="lowDetailDistance"/> from
    /// the camera (small products and people far away cost their vertices for a few pixels). Null: always this mesh.
    /// </summary>
    public Mesh? lowDetail;

    /// <summary>Metres from the camera beyond which <see cref="lowDetail"/> is drawn.</summary>
    public float lowDetailDistance = 8f;

    /// <summary>Increments on every change so renderers know to upload again.</summary>
    public int version { get; private set; }

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    public void MarkChanged()
    {
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsMin = min;
        boundsMax = max;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        normals = n;
        MarkChanged();
    }
}

/// <summary>Texture pixels in RGBA8, row 0 at the top. Made at run time or read from PNG.</summary>
public sealed class Texture2D : ISharedAsset
{
    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels are painted when something first reads them (drawing, saving, a test), already applied:
    /// a headless game reads none of its icons' pixels, so it never spends the time painting them.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]> paint)
    {
        this.width = width;
        this.height = height;
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
        _paintLock = new object();
        version = 1;
    }

    private byte[]? _pixels;
    private Func<byte[]>? _paint;
    private readonly object? _paintLock;

    public string name = "Texture";
    public int width { get; }
    public int height { get; }
    public bool filterPoint;

    /// <summary>RGBA8, width × height × 4 bytes.</summary>
    public byte[] pixels
    {
        get
        {
            if (_paint is not null) PaintNow();
            return _pixels!;
        }
        set
        {
            if (_paintLock is null)
            {
                _pixels = value;
                return;
            }
            lock (_paintLock)
            {
                _paint = null;
                _pixels = value;
            }
        }
    }

    private void PaintNow()
    {
        lock (_paintLock!)
        {
            var paint = _paint;
            if (paint is null) return;
            var painted = paint();
            if (painted.Length != width * height * 4) throw new InvalidOperationException($"Texture '{name}' was painted with {painted.Length} bytes for {width} x {height} pixels");
            _pixels = painted;
            _paint = null;
        }
    }

    public int version { get; private set; }

    public void Apply() => version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255);
        pixels[i + 1] = (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255);
        pixels[i + 2] = (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255);
        pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
        }
    }
}

/// <summary>A picture for panels and world labels: a texture region, or a plain colour when it has none.</summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(Texture2D? texture, string name = "Sprite")
    {
        this.texture = texture;
        this.name = name;
        if (texture is not null) rect = new System.Drawing.RectangleF(0, 0, texture.width, texture.height);
    }

    public string name;
    public Texture2D? texture;
    public System.Drawing.RectangleF rect;

    public Vector2 nativeSize => new(rect.Width, rect.Height);
}

/// <summary>Surface look shared by renderers: colour, optional texture, and a few shading switches.</summary>
public sealed class Material : ISharedAsset
{
    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material")
    {
        this.name = name;
        this.color = color;
    }

    public string name;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 textureScale = Vector2.One;
    public Color emission = Color.black;
    public float smoothness = 0.2f;
    public bool unlit;
    public bool transparent;

    /// <summary>Named float properties (the sky material's "_Exposure").</summary>
    public readonly Dictionary<string, float> floats = new();

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property, float defaultValue = 0f) => floats.TryGetValue(property, out var v) ? v : defaultValue;

    public Material Clone(string? newName = null)
    {
        var copy = new Material(newName ?? name)
        {
            color = color,
            mainTexture = mainTexture,
            textureScale = textureScale,
            emission = emission,
            smoothness = smoothness,
            unlit = unlit,
            transparent = transparent,
        };
        foreach (var kv in floats) copy.floats[kv.Key] = kv.Value;
        return copy;
    }
}
