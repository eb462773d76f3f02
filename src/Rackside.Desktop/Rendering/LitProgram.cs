using System.Numerics;
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Rendering;

/// <summary>One compiled variant of the lit program and its uniform locations.</summary>
internal sealed class LitProgram
{
    public Shader Shader;
    public int Mvp, Instance, Sampler, Color, Emission, Smooth, TexScale, CamPos, SkyAmbient, GroundAmbient;
    public int SunDir, SunColor, LightPos, LightColor, LightDir, FogColor, FogDensity, Exposure, Outline, Hand, BakeScale, LightTexture;

    /// <summary>The lamp set last uploaded to this program (indices into the frame's lamp list), to skip repeats.</summary>
    public readonly int[] Uploaded = new int[Shaders.MaxLights];
    public int UploadedCount = -1;

    /// <summary>The frame whose camera, sun and ambient uniforms this program holds.</summary>
    public int FrameStamp = -1;

    /// <summary>The held-object depth mode last set on this program.</summary>
    public int HandValue;

    /// <summary>The per-pixel variant with highlights or not, for this many lamps (not compiled yet).</summary>
    public static LitProgram Lit(bool specular, int lamps, bool fog, bool textured) => Later(Shaders.LitFragment(specular, lamps, fog, textured));

    /// <summary>The variant that sums its lamps per vertex (not compiled yet).</summary>
    public static LitProgram VertexLit(int lamps, bool fog, bool textured) => Later(Shaders.VertexLitFragment(fog, textured), Shaders.LitVertexFor(lamps, true));

    /// <summary>The variant for far small things: one lamp light per object, from the instance data (not compiled yet).</summary>
    public static LitProgram InstanceLit(bool fog, bool textured) => Later(Shaders.VertexLitFragment(fog, textured), Shaders.InstanceLitVertex);

    /// <summary>The variant for surfaces whose lamp light is a texture, read from <see cref="Shaders.LightTextureUnit"/> (not compiled yet).</summary>
    public static LitProgram LightTextured(bool fog, bool textured) => Later(Shaders.LightTextureFragment(fog, textured), Shaders.LightTextureVertex);

    public static LitProgram Load(string fragment, string? vertex = null)
    {
        var p = Later(fragment, vertex);
        p.Compile();
        return p;
    }

    /// <summary>A variant with its sources made but not compiled: <see cref="Compile"/> on first use then allocates nothing.</summary>
    public static LitProgram Later(string fragment, string? vertex = null) => new() { _fragment = Utf8(fragment), _vertex = Utf8(vertex ?? Shaders.LitVertex) };

    // Null-terminated UTF-8, as the driver takes it: the text overloads would encode it anew, on the heap, in the frame that compiles.
    private byte[]? _vertex, _fragment;

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static unsafe int Uniform(Shader s, ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return Raylib.GetShaderLocation(s, (sbyte*)p);
    }

    public bool Compiled => _fragment is null;

    /// <summary>Compiles the variant (once) and finds its uniforms.</summary>
    public unsafe void Compile()
    {
        if (_fragment is null) return;
        var p = this;
        Shader s;
        fixed (byte* v = _vertex, f = _fragment) s = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        _vertex = _fragment = null;
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lighting shader failed to compile; the world is drawn with raylib's default shader");
        fixed (byte* name = "instanceTransform"u8) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, (sbyte*)name);
        p.Shader = s;
        p.Mvp = Uniform(s, "mvp"u8);
        p.Instance = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        p.Sampler = Uniform(s, "texture0"u8);
        p.Color = Uniform(s, "uColor"u8);
        p.Emission = Uniform(s, "uEmission"u8);
        p.Smooth = Uniform(s, "uSmoothness"u8);
        p.TexScale = Uniform(s, "uTexScale"u8);
        p.CamPos = Uniform(s, "uCamPos"u8);
        p.SkyAmbient = Uniform(s, "uSkyAmbient"u8);
        p.GroundAmbient = Uniform(s, "uGroundAmbient"u8);
        p.SunDir = Uniform(s, "uSunDir"u8);
        p.SunColor = Uniform(s, "uSunColor"u8);
        p.LightPos = Uniform(s, "uLightPos"u8);
        p.LightColor = Uniform(s, "uLightColor"u8);
        p.LightDir = Uniform(s, "uLightDir"u8);
        p.FogColor = Uniform(s, "uFogColor"u8);
        p.FogDensity = Uniform(s, "uFogDensity"u8);
        p.Exposure = Uniform(s, "uExposure"u8);
        p.Outline = Uniform(s, "uOutline"u8);
        p.Hand = Uniform(s, "uHand"u8);
        p.BakeScale = Uniform(s, "uBakeScale"u8);
        p.LightTexture = Uniform(s, "uLightTexture"u8);
        // A light-textured variant reads its light from its own unit, set once: the picture keeps unit 0.
        if (p.LightTexture >= 0) p.SetInt(p.LightTexture, Shaders.LightTextureUnit);
    }

    public void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void SetInt(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);

    public void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    public void Unload()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
