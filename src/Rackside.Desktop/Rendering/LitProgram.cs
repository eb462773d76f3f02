using System.Numerics;
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Rendering;

/// <summary>One compiled variant of the lit program and its uniform locations.</summary>
internal sealed class LitProgram
{
    public Shader Shader;
    public int Mvp, Instance, Sampler, Color, Emission, Smooth, TexScale, CamPos, SkyAmbient, GroundAmbient;
    public int SunDir, SunColor, LightPos, LightColor, LightDir, FogColor, FogDensity, Exposure, Outline, Hand, BakeScale;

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

    public static LitProgram Load(string fragment, string? vertex = null)
    {
        var p = Later(fragment, vertex);
        p.Compile();
        return p;
    }

    /// <summary>A variant with its sources made but not compiled: <see cref="Compile"/> on first use then allocates nothing.</summary>
    public static LitProgram Later(string fragment, string? vertex = null) => new() { _fragment = fragment, _vertex = vertex ?? Shaders.LitVertex };

    private string? _vertex, _fragment;

    public bool Compiled => _fragment is null;

    /// <summary>Compiles the variant (once) and finds its uniforms.</summary>
    public void Compile()
    {
        if (_fragment is null) return;
        var p = this;
        var s = Raylib.LoadShaderFromMemory(_vertex!, _fragment);
        _vertex = _fragment = null;
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lighting shader failed to compile; the world is drawn with raylib's default shader");
        unsafe
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        }
        p.Shader = s;
        p.Mvp = Raylib.GetShaderLocation(s, "mvp");
        p.Instance = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        p.Sampler = Raylib.GetShaderLocation(s, "texture0");
        p.Color = Raylib.GetShaderLocation(s, "uColor");
        p.Emission = Raylib.GetShaderLocation(s, "uEmission");
        p.Smooth = Raylib.GetShaderLocation(s, "uSmoothness");
        p.TexScale = Raylib.GetShaderLocation(s, "uTexScale");
        p.CamPos = Raylib.GetShaderLocation(s, "uCamPos");
        p.SkyAmbient = Raylib.GetShaderLocation(s, "uSkyAmbient");
        p.GroundAmbient = Raylib.GetShaderLocation(s, "uGroundAmbient");
        p.SunDir = Raylib.GetShaderLocation(s, "uSunDir");
        p.SunColor = Raylib.GetShaderLocation(s, "uSunColor");
        p.LightPos = Raylib.GetShaderLocation(s, "uLightPos");
        p.LightColor = Raylib.GetShaderLocation(s, "uLightColor");
        p.LightDir = Raylib.GetShaderLocation(s, "uLightDir");
        p.FogColor = Raylib.GetShaderLocation(s, "uFogColor");
        p.FogDensity = Raylib.GetShaderLocation(s, "uFogDensity");
        p.Exposure = Raylib.GetShaderLocation(s, "uExposure");
        p.Outline = Raylib.GetShaderLocation(s, "uOutline");
        p.Hand = Raylib.GetShaderLocation(s, "uHand");
        p.BakeScale = Raylib.GetShaderLocation(s, "uBakeScale");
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
