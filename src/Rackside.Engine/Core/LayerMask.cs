namespace Rackside.Engine;

/// <summary>Layers by name and masks built from them. Indices 0 to 31, as masks are 32-bit.</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Define(0, "Default");
        Define(1, "TransparentFX");
        Define(2, "Ignore Raycast");
        Define(4, "Water");
        Define(5, "UI");
        Define(6, "Light");
        Define(7, "InPlayerHand");
        Define(8, "Interactable");
        Define(9, "Player");
        Define(10, "TouchInput");
        Define(11, "Ground");
        Define(12, "Wall");
        Define(13, "Customer");
        Define(14, "Furniture");
        Define(15, "Box");
        Define(16, "Product");
        Define(17, "Trigger");
    }

    public const int Everything = -1;

    public static void Define(int index, string name) => Names[index] = name;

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
