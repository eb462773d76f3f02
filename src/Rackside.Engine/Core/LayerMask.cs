namespace Rackside.Engine;

/// <summary>Layers by name and masks built from them. Indices 0 to 31, as masks are 32-bit.</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];

    // The game names its own layers (see the hosting contract); the engine knows only the default one.
    static LayerMask() => Reset();

    public const int Everything = -1;

    /// <summary>Names the layer at index 1 to 31; layer 0 stays "Default".</summary>
    public static void Define(int index, string name)
    {
        if (index is < 1 or > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "layers 1 to 31 can be named");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Names[index] = name;
    }

    /// <summary>Forgets every name but "Default", for a new world.</summary>
    public static void Reset()
    {
        Array.Clear(Names);
        Names[0] = "Default";
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
