using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The delivery truck: boxes wait hidden inside it; its "Deliver" clip drives it up the street, and at the
/// unloading moment the boxes are set down in stacks of four at the drop point.
/// </summary>
public partial class TruckDelivery : Component
{
    public const string TemplatePath = TemplatePaths.Truck;
    public const string DeliverClip = "Deliver";

    /// <summary>Seconds into "Deliver" at which the truck stands at the kerb with its doors open.</summary>
    public const float UnloadTime = 3.2f;

    /// <summary>Where the body starts and ends along its own forward axis, from the street's start, stop and leave points.</summary>
    public static float ArriveFrom => ShopLayout.TruckStart.Position.X - ShopLayout.TruckStop.Position.X;

    public static float LeaveTo => ShopLayout.TruckLeave.Position.X - ShopLayout.TruckStop.Position.X;

    public const float StackSpacing = 0.8f;
    public const float LayerHeight = 0.4f;

    public Transform? boxPoint;
    public List<GameObject> boxes = new();

    [NotCloned]
    public Animation? anim;

    public void AddToTruck(GameObject box)
    {
        if (anim == null) anim = GetComponent<Animation>();
        box.SetActive(false);
        boxes.Add(box);
        if (anim == null || !anim.Play(DeliverClip))
        {
            // Without its clip the truck can still unload, at once.
            Log.Warn("Truck has no \"" + DeliverClip + "\" clip; boxes are set down at once");
            ThrowBoxes();
        }
    }

    protected override void OnAnimationEvent(string eventName)
    {
        if (eventName == nameof(ThrowBoxes)) ThrowBoxes();
    }

    public void ThrowBoxes()
    {
        var point = boxPoint != null ? boxPoint : transform;
        // Boxes of this unloading are not in the physics world until the next step, so they are kept here.
        var placed = new List<(Vector3 min, Vector3 max)>();
        foreach (var box in boxes)
        {
            if (!box) continue;
            box.transform.position = FreeSlot(point, box, placed);
            box.transform.rotation = point.rotation;
            box.SetActive(true);
        }
        boxes.Clear();
    }

    /// <summary>Stacks of four at the drop point, the next stack further along; how far a delivery may spread.</summary>
    public const int StackHeight = 4;
    public const int MaxStacks = 10;

    /// <summary>
    /// The first spot, stack by stack and bottom up, where the box fits without reaching into anything that
    /// already stands there: boxes from earlier deliveries are stacked on or beside, as a person would.
    /// </summary>
    private static Vector3 FreeSlot(Transform point, GameObject box, List<(Vector3 min, Vector3 max)> placed)
    {
        // A box without a body of its own is given one slot's room.
        var col = box.GetComponent<BoxCollider>();
        var scale = box.transform.lossyScale;
        var size = col != null ? col.size * scale : new Vector3(StackSpacing - 0.1f, LayerHeight - 0.05f, StackSpacing - 0.1f);
        var centre = col != null ? col.center * scale : new Vector3(0f, size.Y * 0.5f, 0f);
        var inverse = Quaternion.Inverse(point.rotation);
        for (int c = 0; c < MaxStacks; c++)
        {
            for (int r = 0; r < StackHeight; r++)
            {
                var at = point.position + new Vector3(-StackSpacing * c, LayerHeight * r, 0f);
                // In the drop point's own axes every box of this unloading is upright and aligned.
                var half = Vector3.Max(size * 0.5f - new Vector3(0.02f), new Vector3(0.01f));
                var local = Vector3.Transform(at - point.position, inverse) + centre;
                var (min, max) = (local - half, local + half);
                bool clear = true;
                foreach (var (pmin, pmax) in placed)
                {
                    if (min.X < pmax.X && max.X > pmin.X && min.Y < pmax.Y && max.Y > pmin.Y && min.Z < pmax.Z && max.Z > pmin.Z)
                    {
                        clear = false;
                        break;
                    }
                }
                if (!clear || !Fits(at, point.rotation, size, centre)) continue;
                placed.Add((min, max));
                return at;
            }
        }
        // Everything is taken: start a stack beyond the last one rather than inside a box.
        Log.Warn("The drop point is full; a box is set down past the last stack");
        return point.position + new Vector3(-StackSpacing * MaxStacks, 0f, 0f);
    }

    private static bool Fits(Vector3 at, Quaternion rotation, Vector3 size, Vector3 centre)
    {
        // A little smaller than the box, so resting on the floor or on the box below is not counted.
        var half = Vector3.Max(size * 0.5f - new Vector3(0.02f), new Vector3(0.01f));
        var middle = at + Vector3.Transform(centre, rotation);
        foreach (var hit in Physics.OverlapBox(middle, half, rotation, LayerMask.Everything, QueryTriggerInteraction.Ignore))
        {
            if (hit.enabled && hit.gameObject.activeInHierarchy) return false;
        }
        return true;
    }

    /// <summary>The "Deliver" clip: the body rolls in along the street, stops for the unloading, drives off.</summary>
    public static AnimationClip BuildDeliverClip()
    {
        var clip = new AnimationClip(DeliverClip, 7f, WrapMode.Once);
        var track = clip.Track("Body", AnimatedProperty.LocalPosition);
        track.interpolation = TweenInterpolation.Smooth;
        track.AddKey(0f, new Vector3(0f, 0f, ArriveFrom));
        track.AddKey(2.8f, Vector3.Zero);
        track.AddKey(4.6f, Vector3.Zero);
        track.AddKey(7f, new Vector3(0f, 0f, LeaveTo));
        clip.AddKey("Body/RearDoor", AnimatedProperty.LocalEulerAngles, 2.8f, Vector3.Zero);
        clip.AddKey("Body/RearDoor", AnimatedProperty.LocalEulerAngles, 3.2f, new Vector3(0f, -100f, 0f));
        clip.AddKey("Body/RearDoor", AnimatedProperty.LocalEulerAngles, 4.2f, new Vector3(0f, -100f, 0f));
        clip.AddKey("Body/RearDoor", AnimatedProperty.LocalEulerAngles, 4.6f, Vector3.Zero);
        clip.AddEvent(UnloadTime, nameof(ThrowBoxes));
        return clip;
    }

    /// <summary>A box truck along the z axis, cab at +z, with a hinged rear door and the drop point behind it.</summary>
    public static GameObject BuildTemplate()
    {
        // The root stands at the kerb stop facing down the lane; the drop point is the pavement spot by the door.
        var root = new GameObject("Truck");
        root.transform.position = ShopLayout.TruckStop.Position;
        root.transform.rotation = ShopLayout.TruckStop.Rotation;
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        // Parked out of sight until a delivery drives it in.
        body.transform.localPosition = new Vector3(0f, 0f, LeaveTo);
        var white = new Color(0.92f, 0.93f, 0.95f, 1f);
        var blue = new Color(0.16f, 0.38f, 0.72f, 1f);
        var dark = new Color(0.12f, 0.12f, 0.14f, 1f);
        var glass = new Color(0.45f, 0.62f, 0.78f, 1f);
        var kit = new ModelKit()
            .Box(new Vector3(0f, 1.75f, -0.6f), new Vector3(2.3f, 2.5f, 4.4f), white)
            .Box(new Vector3(0f, 1.1f, 2.4f), new Vector3(2.2f, 1.6f, 1.6f), blue)
            .Box(new Vector3(0f, 1.55f, 3.21f), new Vector3(1.9f, 0.6f, 0.02f), glass)
            .Box(new Vector3(0f, 0.45f, 0.2f), new Vector3(2.2f, 0.25f, 6.2f), dark)
            .Box(new Vector3(1.16f, 1.9f, -0.6f), new Vector3(0.02f, 0.5f, 3.6f), blue)
            .Box(new Vector3(-1.16f, 1.9f, -0.6f), new Vector3(0.02f, 0.5f, 3.6f), blue);
        foreach (float z in new[] { -1.9f, 2.3f })
        {
            kit.Cylinder(new Vector3(-1.25f, 0.42f, z), 0.42f, 0.42f, 0.3f, dark, 14, new Vector3(0f, 0f, 90f));
            kit.Cylinder(new Vector3(1.25f, 0.42f, z), 0.42f, 0.42f, 0.3f, dark, 14, new Vector3(0f, 0f, -90f));
        }
        kit.BuildObject("Model", SharedMaterials.VertexColored, body.transform);
        // Hinged at its left edge so it swings open towards the kerb.
        var door = new GameObject("RearDoor");
        door.transform.SetParent(body.transform, false);
        door.transform.localPosition = new Vector3(-1.15f, 0f, -2.82f);
        new ModelKit().Box(new Vector3(1.15f, 1.75f, 0f), new Vector3(2.3f, 2.4f, 0.05f), new Color(0.85f, 0.86f, 0.88f, 1f))
            .BuildObject("DoorModel", SharedMaterials.VertexColored, door.transform);
        var point = new GameObject("BoxPoint");
        point.transform.SetParent(root.transform, false);
        point.transform.position = ShopLayout.DropPoint.Position;
        point.transform.rotation = ShopLayout.DropPoint.Rotation;
        var truck = root.AddComponent<TruckDelivery>();
        truck.boxPoint = point.transform;
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(BuildDeliverClip());
        return root;
    }
}
