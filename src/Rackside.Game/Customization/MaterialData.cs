namespace Rackside.Game;

/// <summary>The material of a saved design as written to disk.</summary>
public partial class MaterialData
{
    public string shaderName = "";
    public string texturePath = "";
    public string materialName = "";
}
