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

    public static LitProgram Load(bool specular, int lamps, bool fog, bool textured = true) => Load(Shaders.LitFragment(specular, lamps, fog, textured));

    /// <summary>The variant that sums its lamps per vertex.</summary>
    public static LitProgram LoadVertexLit(int lamps, bool fog, bool textured = true) => Load(Shaders.VertexLitFragment(fog, textured), Shaders.LitVertexFor(lamps, true));

    /// <summary>The variant for far small things: one lamp light per object, from the instance data.</summary>
    public static LitProgram LoadInstanceLit(bool fog, bool textured = true) => Load(Shaders.VertexLitFragment(fog, textured), Shaders.InstanceLitVertex);

    /// <summary>The variant for surfaces whose lamp light is a texture, read from <see cref="Shaders.LightTextureUnit"/>.</summary>
    public static LitProgram LoadLightTextured(bool fog, bool textured = true)
    {
        var p = Load(Shaders.LightTextureFragment(fog, textured), Shaders.LightTextureVertex);
        p.SetInt(p.LightTexture, Shaders.LightTextureUnit);
        return p;
    }

    public static LitProgram Load(string fragment, string? vertex = null)
    {
        var p = new LitProgram();
        var s = Raylib.LoadShaderFromMemory(vertex ?? Shaders.LitVertex, fragment);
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
        p.LightTexture = Raylib.GetShaderLocation(s, "uLightTexture");
        return p;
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
