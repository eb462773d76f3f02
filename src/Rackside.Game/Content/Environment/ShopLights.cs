using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The shop's ceiling lights as one dimmer: the day clock turns the whole shop down through
/// <see cref="SetIntensity"/>, and lights of sections not yet bought stay off so they cost nothing.
/// </summary>
public sealed class ShopLights : Component
{
    public const string LightTag = "ShopLight";

    /// <summary>Every ceiling light, in build order.</summary>
    public List<Light> lights = new();

    /// <summary>Full-day intensity of each light, same order as <see cref="lights"/>.</summary>
    public List<float> baseIntensity = new();

    /// <summary>Sections that must be bought before each light is switched on (0: always on).</summary>
    public List<int> requiredSection = new();

    /// <summary>The sun; not dimmed here, the sky's exposure already tells the time of day.</summary>
    public Light? sun;

    /// <summary>The glowing panels around the lights dim with them.</summary>
    public Material? panelMaterial;
    public Color panelEmission = new(1f, 0.96f, 0.88f, 1f);

    public float level = 1f;
    public int sectionLevel;

    public void Add(Light light, int section)
    {
        lights.Add(light);
        baseIntensity.Add(light.intensity);
        requiredSection.Add(section);
    }

    /// <summary>Sets every ceiling light to its full-day intensity times <paramref name="value"/> (clamped to 0…1).</summary>
    public void SetIntensity(float value)
    {
        level = Mathf.Clamp01(float.IsFinite(value) ? value : 1f);
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i] == null) continue;
            lights[i].intensity = baseIntensity[i] * level;
        }
        if (panelMaterial is not null) panelMaterial.emission = panelEmission * level;
    }

    /// <summary>Switches on the lights of the first <paramref name="sections"/> bought sections and leaves the rest off.</summary>
    public void SetSectionLevel(int sections)
    {
        sectionLevel = Math.Max(0, sections);
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i] == null) continue;
            lights[i].gameObject.SetActive(requiredSection[i] <= sectionLevel);
        }
    }
}
