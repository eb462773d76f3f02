using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Rendering;
using Rackside.Engine;
using RColor = Raylib_cs.Color;

namespace Rackside.Desktop.UI;

public enum FontWeight
{
    Regular,
    Bold,
}

/// <summary>
/// One font file rasterised at one pixel size, with a codepoint → glyph table. A face for the rarer scripts is
/// rasterised only when text first asks for one of its codepoints, so a shop in English never pays for its atlas.
/// </summary>
public sealed class FontFace
{
    private Font _font;
    private Dictionary<int, int>? _index;
    private readonly Func<(Font, Dictionary<int, int>)?>? _load;
    private readonly HashSet<int>? _covers;

    internal FontFace(Font font, Dictionary<int, int> index)
    {
        _font = font;
        _index = index;
    }

    internal FontFace(HashSet<int> covers, Func<(Font, Dictionary<int, int>)?> load)
    {
        _covers = covers;
        _load = load;
    }

    public Font Font
    {
        get
        {
            Load();
            return _font;
        }
    }

    internal bool Loaded => _index is not null && _font.Texture.Id != 0;

    internal Dictionary<int, int> Index
    {
        get
        {
            Load();
            return _index!;
        }
    }

    public int BaseSize => Font.BaseSize;

    /// <summary>The glyph for a codepoint; a deferred face loads itself only for a codepoint it was made for.</summary>
    internal bool TryGet(int codepoint, out int glyph)
    {
        if (_index is null && _covers is not null && !_covers.Contains(codepoint))
        {
            glyph = -1;
            return false;
        }
        return Index.TryGetValue(codepoint, out glyph);
    }

    private void Load()
    {
        if (_index is not null) return;
        if (_load?.Invoke() is { } loaded) (_font, _index) = loaded;
        else _index = new Dictionary<int, int>();
    }
}

/// <summary>
/// The game's TTF fonts, rasterised with the glyphs of the game's languages (Latin with its extensions, Greek,
/// Cyrillic, Vietnamese, common punctuation and symbols) at a few pixel sizes that follow the UI scale, so text stays
/// crisp at every window size. Each weight has a chain of font files: a glyph missing from the first is taken from
/// the next, which is where fonts for other scripts go later.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Tier sizes in reference (1920 × 1080) pixels; each is rasterised at that size times the UI scale.</summary>
    public static readonly int[] TierSizes = { 22, 40, 72 };

    private readonly Dictionary<FontWeight, List<string>> _chains = new();
    private readonly List<FontFace>[,] _faces;
    private float _scale;
    private static int[]? _codepoints;

    /// <summary>Empty texels round each glyph in the atlas, as Raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>A face rasterised off the main thread, waiting for its atlas to go to the GPU.</summary>
    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public NativeChain? Chain;
        public int Width, Height, Px, Count;
        public PixelFormat Format;
        public string? Problem;

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            Chain?.Free();
            Glyphs = null;
            Recs = null;
            Chain = null;
        }
    }

    private readonly Task<Raster>[,][] _rasters;

    public FontLibrary(string fontFolder)
    {
        _chains[FontWeight.Regular] = new List<string> { Path.Combine(fontFolder, "DejaVuSans.ttf") };
        _chains[FontWeight.Bold] = new List<string> { Path.Combine(fontFolder, "DejaVuSans-Bold.ttf") };
        _faces = new List<FontFace>[2, TierSizes.Length];
        _rasters = new Task<Raster>[2, TierSizes.Length][];
    }

    /// <summary>Adds a fallback font file for a weight (for scripts the first font lacks).</summary>
    public void AddFallback(FontWeight weight, string file) => _chains[weight].Add(file);

    public float Scale => _scale;

    /// <summary>The codepoints rasterised for every face: the common ones up front, the rarer scripts on first use.</summary>
    public static int[] Codepoints => _codepoints ??= [.. CommonCodepoints, .. RareCodepoints];

    private static int[]? _common, _rare;
    private static HashSet<int>? _rareSet;

    /// <summary>Latin with Western and Central European letters, punctuation, currency and the UI's symbols.</summary>
    public static int[] CommonCodepoints => _common ??= BuildCommon();

    /// <summary>Latin Extended-B, combining accents, Greek, Cyrillic and Vietnamese: rasterised when first drawn.</summary>
    public static int[] RareCodepoints => _rare ??= BuildRare();

    private static HashSet<int> RareSet => _rareSet ??= RareCodepoints.ToHashSet();

    private static void Range(List<int> list, int a, int b)
    {
        for (int c = a; c <= b; c++) list.Add(c);
    }

    private static int[] BuildCommon()
    {
        var list = new List<int>(600);
        Range(list, 0x20, 0x7E);     // ASCII
        Range(list, 0xA0, 0x17F);    // Latin-1 and Latin Extended-A
        Range(list, 0x2010, 0x2044); // dashes, quotes, bullets, ellipsis
        Range(list, 0x20A0, 0x20BF); // currency signs
        Range(list, 0x2116, 0x2122); // numero, trademark
        Range(list, 0x2190, 0x2199); // arrows
        Range(list, 0x2212, 0x2212); // minus
        list.AddRange(new[] { 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606 });
        Range(list, 0x2713, 0x2718); // check marks and the crosses of close buttons
        return list.ToArray();
    }

    private static int[] BuildRare()
    {
        var list = new List<int>(1000);
        Range(list, 0x180, 0x24F);   // Latin Extended-B
        Range(list, 0x300, 0x30F);   // the combining accents Vietnamese stacks
        Range(list, 0x370, 0x3FF);   // Greek
        Range(list, 0x400, 0x4FF);   // Cyrillic
        Range(list, 0x1E00, 0x1EFF); // Latin Extended Additional (Vietnamese)
        return list.ToArray();
    }

    /// <summary>
    /// Loads (or reloads) the faces for a UI scale; does nothing while the scale has not moved much. Every face of the
    /// new scale starts rasterising at once on worker threads (the glyphs and the atlas's mipmaps are CPU work), so by
    /// the time the first frame asks for text most of it is ready; only the GPU upload waits for that frame.
    /// </summary>
    public void EnsureScale(float uiScale)
    {
        uiScale = Math.Clamp(uiScale, 0.25f, 4f);
        if (_scale > 0 && uiScale / _scale is > 0.87f and < 1.15f) return;
        Unload();
        _scale = uiScale;
        // Raylib warns about every glyph taller than the nominal size (accents over capitals); that is expected, so
        // its warnings stay off until the last face is rasterised.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var all = new List<Task<Raster>>();
        for (int w = 0; w < 2; w++)
        {
            for (int t = 0; t < TierSizes.Length; t++)
            {
                int px = PixelSize(t);
                var files = _chains[(FontWeight)w];
                var tasks = new Task<Raster>[files.Count];
                for (int i = 0; i < files.Count; i++)
                {
                    string file = files[i];
                    tasks[i] = Task.Run(() => Rasterise(file, px, CommonCodepoints));
                }
                _rasters[w, t] = tasks;
                all.AddRange(tasks);
            }
        }
        Task.WhenAll(all).ContinueWith(_ => Raylib.SetTraceLogLevel(TraceLogLevel.Warning), TaskScheduler.Default);
    }

    private int PixelSize(int tier) => Math.Max(10, (int)MathF.Round(TierSizes[tier] * _scale));

    /// <summary>One weight at one tier on first use: its rasterised faces go to the GPU.</summary>
    private List<FontFace> Faces(FontWeight weight, int tier)
    {
        if (_faces[(int)weight, tier] is { } ready) return ready;
        var list = new List<FontFace>();
        var tasks = _rasters[(int)weight, tier];
        var files = _chains[weight];
        for (int i = 0; i < files.Count; i++)
        {
            // A fallback added after the scale was set has not been started: rasterise it here.
            int px = PixelSize(tier);
            var r = tasks is not null && i < tasks.Length ? tasks[i].Result : Rasterise(files[i], px, CommonCodepoints);
            if (Upload(r) is not { } f) continue;
            list.Add(f);
            list.Add(DeferredRareFace(files[i], px));
        }
        _rasters[(int)weight, tier] = null!;
        if (NoneLeftToUpload()) NativeHeap.GiveBackFreedPages();
        _faces[(int)weight, tier] = list;
        return list;
    }

    // Its own method, so the closure is made only here and not on every call that finds the faces ready.
    private static FontFace DeferredRareFace(string file, int px) => new(RareSet, () =>
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var rare = Upload(Rasterise(file, px, RareCodepoints));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return rare is null ? null : (rare.Font, rare.Index);
    });

    private bool NoneLeftToUpload()
    {
        foreach (var pending in _rasters)
        {
            if (pending is not null) return false;
        }
        return true;
    }

    /// <summary>What LoadFontEx does on the CPU, plus the atlas's mip chain (see MipChain); safe off the main thread.</summary>
    private static Raster Rasterise(string file, int px, int[] cps)
    {
        var r = new Raster { Px = px, Count = cps.Length };
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.Problem = "Font file missing or unreadable: " + file + " (" + e.Message + "); text falls back to the built-in font";
            return r;
        }
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            r.Glyphs = Raylib.LoadFontData(data, bytes.Length, px, cp, cps.Length, FontType.Default);
            if (r.Glyphs == null)
            {
                r.Problem = "Font file not readable as TrueType: " + file + "; text falls back to the built-in font";
                return r;
            }
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, cps.Length, px, GlyphPadding, 0);
            r.Recs = recs;
            if (atlas.Data != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                r.Chain = MipChain.BuildNative(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, channels: 2);
                r.Width = atlas.Width;
                r.Height = atlas.Height;
                r.Format = atlas.Format;
            }
            Raylib.UnloadImage(atlas);
        }
        return r;
    }

    private static FontFace? Upload(Raster r)
    {
        if (r.Problem is { } problem) Log.Warn(problem);
        if (r.Glyphs == null || r.Chain is null)
        {
            r.Free();
            return null;
        }
        var font = new Font { BaseSize = r.Px, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
        font.Texture = MipChain.Upload(r.Chain, r.Width, r.Height, r.Format);
        // The font owns the glyph tables now; the chain's texels are on the GPU.
        r.Glyphs = null;
        r.Recs = null;
        r.Free();
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        var index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            // Text is drawn from the atlas only, so each glyph's own bitmap is freed rather than kept beside it.
            if (font.Glyphs[i].Image.Data != null)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
            var g = font.Glyphs[i];
            // Glyphs the file lacks come back empty; leave them for the next font in the chain.
            if (g.Value == 0x20 || font.Recs[i].Width > 0 || g.AdvanceX > 0) index[g.Value] = i;
        }
        return new FontFace(font, index);
    }

    /// <summary>The face chain best suited to drawing at this many screen pixels.</summary>
    public List<FontFace>? Chain(FontWeight weight, float pixelSize)
    {
        int best = TierSizes.Length - 1;
        for (int t = 0; t < TierSizes.Length; t++)
        {
            if (TierSizes[t] * _scale >= pixelSize * 0.95f)
            {
                best = t;
                break;
            }
        }
        if (_scale <= 0) return null;
        var list = Faces(weight, best);
        return list.Count > 0 ? list : null;
    }

    /// <summary>Finds the face and glyph for a codepoint along the chain; false when no face has it.</summary>
    public static bool TryGlyph(List<FontFace> chain, int codepoint, out FontFace face, out int glyph)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            if (chain[i].TryGet(codepoint, out glyph))
            {
                face = chain[i];
                return true;
            }
        }
        face = chain[0];
        glyph = -1;
        return false;
    }

    public static float Advance(FontFace face, int glyph, float size)
    {
        var f = face.Font;
        float adv = f.Glyphs[glyph].AdvanceX;
        if (adv <= 0) adv = f.Recs[glyph].Width;
        return adv * size / f.BaseSize;
    }

    public static void DrawGlyph(FontFace face, int glyph, Vector2 pos, float size, RColor tint)
    {
        var f = face.Font;
        float k = size / f.BaseSize;
        var rec = f.Recs[glyph];
        var info = f.Glyphs[glyph];
        float pad = f.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(pos.X + (info.OffsetX - pad) * k, pos.Y + (info.OffsetY - pad) * k, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    private void Unload()
    {
        for (int w = 0; w < 2; w++)
        {
            for (int t = 0; t < TierSizes.Length; t++)
            {
                if (_faces[w, t] is { } list)
                {
                    foreach (var f in list)
                    {
                        if (f.Loaded) Raylib.UnloadFont(f.Font);
                    }
                }
                _faces[w, t] = null!;
                // Faces of a scale left before they were drawn are freed once their workers finish.
                if (_rasters[w, t] is { } pending)
                {
                    foreach (var task in pending) task.ContinueWith(done => done.Result.Free(), TaskScheduler.Default);
                }
                _rasters[w, t] = null!;
            }
        }
    }

    public void Dispose() => Unload();
}
