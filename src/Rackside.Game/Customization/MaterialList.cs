namespace Rackside.Game;

/// <summary>One design's material file: {"materials":[ ... ]}.</summary>
public partial class MaterialList
{
    public List<MaterialData> materials = new();
}
