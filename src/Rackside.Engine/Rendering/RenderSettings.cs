namespace Rackside.Engine.Rendering;

/// <summary>World-wide look settings: ambient light and the sky material with its "_Exposure".</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public Material skybox = new(new Color(0.55f, 0.72f, 0.95f, 1f), "Sky");
    public Color fogColor = new(0.7f, 0.8f, 0.9f, 1f);

    /// <summary>Exponential-squared fog density per metre; zero switches fog off.</summary>
    public float fogDensity = 0.012f;

    /// <summary>The sky's brightness: the skybox's "_Exposure" (1 when unset).</summary>
    public float SkyExposure => skybox.GetFloat("_Exposure", 1f);

    /// <summary>The background colour: the sky colour times its exposure.</summary>
    public Color SkyColor
    {
        get
        {
            float e = SkyExposure;
            var c = skybox.color;
            return new Color(Mathf.Clamp01(c.r * e), Mathf.Clamp01(c.g * e), Mathf.Clamp01(c.b * e), 1f);
        }
    }
}
