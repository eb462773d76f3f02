using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The things people carry, made to fit the rig's attach points: the shop's paper bag (see BagModel) for the left fist, the thief's
/// sack for the back, and the card and the notes held out at the till. Each is built shown; whoever owns it hides
/// and shows it.
/// </summary>
public static partial class PeopleProps
{
    public static readonly Color SackCloth = Color.FromBytes(0x5A, 0x4A, 0x38);
    public static readonly Color CardBlue = Color.FromBytes(0x1E, 0x4E, 0x9A);
    public static readonly Color NoteGreen = Color.FromBytes(0x6C, 0xA8, 0x6A);

    private static Mesh? _sack, _card, _cash;

    /// <summary>The shop's paper bag in its saved design, hanging from the point by its handles, its wide faces along the leg.</summary>
    public static GameObject ShoppingBag(Transform point)
    {
        var bag = BagModel.BuildCustom(point, "ShoppingBag");
        var model = bag.transform.GetChild(0);
        model.localPosition = new Vector3(0, 0.005f - BagModel.HandleTop, 0);
        model.localEulerAngles = new Vector3(0, 90f, 0);
        return bag.gameObject;
    }

    /// <summary>A bulging sack slung on the back, tied at the neck.</summary>
    public static GameObject LootSack(Transform point)
    {
        _sack ??= new ModelKit()
            .Sphere(new Vector3(0, -0.05f, -0.1f), new Vector3(0.36f, 0.42f, 0.26f), SackCloth, 6, 8)
            .Cylinder(new Vector3(0, 0.13f, -0.1f), 0.05f, 0.03f, 0.08f, Shade(SackCloth, 0.7f), 6)
            .Build("LootSack");
        return Make("LootSack", _sack, point);
    }

    /// <summary>A bank card held between the fingers, its face to whoever the arm reaches towards.</summary>
    public static GameObject Card(Transform point)
    {
        _card ??= new ModelKit()
            .Box(new Vector3(0, -0.03f, 0), new Vector3(0.054f, 0.085f, 0.003f), CardBlue)
            .Box(new Vector3(0.012f, -0.045f, 0.0018f), new Vector3(0.012f, 0.016f, 0.001f), PeoplePalette.Gold)
            .Build("Card");
        return Make("Card", _card, point);
    }

    /// <summary>A few bank notes folded in the fingers.</summary>
    public static GameObject Cash(Transform point)
    {
        _cash ??= new ModelKit()
            .Box(new Vector3(0, -0.04f, 0), new Vector3(0.07f, 0.12f, 0.008f), NoteGreen)
            .Box(new Vector3(0, -0.04f, 0.0045f), new Vector3(0.03f, 0.03f, 0.001f), Shade(NoteGreen, 0.7f))
            .Build("Cash");
        return Make("Cash", _cash, point);
    }

    private static Color Shade(Color c, float k) => ProductModels.Shade(c, k);

    private static GameObject Make(string name, Mesh mesh, Transform point)
    {
        var go = new GameObject(name);
        go.transform.SetParent(point, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = SharedMaterials.VertexColored;
        return go;
    }
}
