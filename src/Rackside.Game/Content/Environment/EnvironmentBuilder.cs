/*
 * Assembles the shop scene in code: visible geometry, lights, and invisible volumes and markers,
 * with most placement read from ShopLayout. Build creates the root and one shared Materials set,
 * then runs the Build* steps, which fill ModelKit meshes through Slab and turn them into objects
 * through Emit. Slab coordinates are scene coordinates, so the groups holding merged meshes must
 * stay at the root's origin. Many wall and trim coordinates are typed in directly and have to
 * agree with the ShopLayout values used by neighbouring steps. Volumes and markers carry no mesh,
 * and markers come last because they reuse objects already in the tree.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// Builds the shop building of the template at <see cref="TemplatePaths.Environment"/>: floor, walls, windows,
/// entrance, ceiling and lights, store room, the street with its truck road, and an empty marker object for
/// every named spot of <see cref="ShopLayout"/>. Static geometry is merged into one mesh per material and
/// group, so the whole building stays at a few thousand vertices.
/// </summary>
public static class EnvironmentBuilder
{
    public const string ResourcePath = TemplatePaths.Environment;

    // The shop's palette: warm walls, dark metal trims, a teal identity on the facade.
    internal static readonly Color WallPaint = new(0.93f, 0.9f, 0.84f);
    /// <summary>
    /// Used here for the movable back wall, which sets it apart from the WallPaint on the fixed
    /// walls.
    /// </summary>
    internal static readonly Color AccentPaint = new(0.62f, 0.72f, 0.62f);
    internal static readonly Color StoreRoomPaint = new(0.8f, 0.81f, 0.82f);
    internal static readonly Color Facade = new(0.36f, 0.39f, 0.43f);
    internal static readonly Color FacadeTrim = new(0.16f, 0.17f, 0.19f);
    internal static readonly Color Skirting = new(0.3f, 0.2f, 0.14f);
    internal static readonly Color Ceiling = new(0.95f, 0.95f, 0.93f);
    internal static readonly Color Metal = new(0.18f, 0.19f, 0.21f);
    internal static readonly Color NameBoardBack = new(0.08f, 0.26f, 0.3f);
    internal static readonly Color QueueMark = new(0.95f, 0.76f, 0.2f);
    /// <summary>
    /// Colours the point lights; the sun and the glowing ceiling panels set their own tints.
    /// </summary>
    internal static readonly Color LightWarm = new(1f, 0.95f, 0.86f);

    /// <summary>Creates the whole environment tree and returns its root, named "Environment".</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Environment");
        var rt = root.transform;
        // One set per build, so steps that use the same field share one Material instance;
        // BuildCeiling and BuildLights rely on this for the light panels.
        var m = new Materials();

        var building = Group("Building", rt);
        BuildFloors(building, m);
        BuildShell(building, m);
        BuildWindowsAndEntrance(building, m);
        BuildCeiling(building, m);
        BuildFixtures(building, m);
        BuildStoreRoomShelves(building, m);
        // Hangs under the root instead of the Building group, since this wall moves while the
        // building stays put.
        BuildBackWall(rt);
        BuildStreet(Group("Street", rt), m);
        BuildLights(Group("Lights", rt), m);

        // The container is a plain group with a pose. Position and rotation are set in world
        // space, which matches the layout as long as the root is at the origin.
        var container = Group(ShopLayout.FurnitureContainer.Name, rt);
        container.position = ShopLayout.FurnitureContainer.Position;
        container.rotation = ShopLayout.FurnitureContainer.Rotation;

        BuildTrigger(rt);
        BuildBlockers(Group("Blockers", rt));
        // Runs after the groups above exist, because EnsurePath looks for an object by name before
        // it creates one; a marker path through an existing group then lands inside that group.
        BuildPoints(rt);
        return root;
    }

    /// <summary>Suggested look for the shop's world: a warm ambient fill and a clear afternoon sky.</summary>
    public static void ApplyLook(RenderSettings settings)
    {
        // Build does not call this method, so a caller that wants the look has to pass its
        // settings in.
        settings.ambientLight = new Color(0.5f, 0.48f, 0.46f);
        settings.skybox.color = new Color(0.56f, 0.74f, 0.95f);
        settings.skybox.SetFloat("_Exposure", 1.2f);
        // Only the fog's colour is set; this method does not switch fog on or choose its range.
        settings.fogColor = new Color(0.78f, 0.84f, 0.9f);
    }

    /// <summary>
    /// The materials of one Build call. Emit makes one object per kit and material, so a new
    /// material here also means a separate kit for its geometry.
    /// </summary>
    private sealed class Materials
    {
        /// <summary>
        /// White base, so the colours given to each box or cylinder show untinted; this lets many
        /// differently painted parts share one mesh.
        /// </summary>
        public readonly Material Vertex = new(Color.white, "ShopPainted");
        public readonly Material Wood = Textured("ShopFloorWood", ShopTextures.WoodPlanks, 0.25f);
        public readonly Material Concrete = Textured("StoreRoomConcrete", ShopTextures.Concrete, 0.1f);
        public readonly Material Paving = Textured("Paving", ShopTextures.Paving, 0.1f);
        public readonly Material Asphalt = Textured("Asphalt", ShopTextures.Asphalt, 0.05f);
        public readonly Material Grass = Textured("Grass", ShopTextures.Grass, 0.05f);
        /// <summary>
        /// The alpha of 0.22 only shows through because transparent is set as well; the glass
        /// therefore has its own kit, apart from the opaque frames.
        /// </summary>
        public readonly Material Glass = new(new Color(0.72f, 0.86f, 0.95f, 0.22f), "WindowGlass") { transparent = true, smoothness = 0.9f };
        /// <summary>
        /// Unlit with an emission colour, so the panels look bright whatever light falls on them.
        /// BuildLights hands this same instance to ShopLights.
        /// </summary>
        public readonly Material Panel = new(Color.white, "CeilingLightPanel") { unlit = true, emission = new Color(1f, 0.96f, 0.88f) };

        /// <summary>
        /// The texture scale stays at one because the tile size is worked into the mesh's UVs by
        /// Emit; scaling here too would apply it twice.
        /// </summary>
        private static Material Textured(string name, Texture2D tex, float smooth)
            => new(Color.white, name) { mainTexture = tex, textureScale = Vector2.One, smoothness = smooth };
    }

    /// <summary>
    /// Parenting with false keeps the local pose, so a new group sits exactly at its parent's
    /// origin.
    /// </summary>
    private static Transform Group(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>
    /// Turns a filled kit into a scene object. A uvTile above zero replaces the UVs with a
    /// projection from position, so a texture runs on unbroken across separate slabs; zero keeps
    /// the kit's own UVs. An unknown layer name gives a negative index, and the object then keeps
    /// its default layer.
    /// </summary>
    private static GameObject Emit(ModelKit kit, string name, Material material, Transform parent, string layer, float uvTile = 0f)
    {
        var go = kit.BuildObject(name, material, parent);
        var r = go.GetComponent<MeshRenderer>()!;
        if (uvTile > 0f && r.mesh is not null) SurfaceUv.ProjectWorld(r.mesh, uvTile);
        int l = LayerMask.NameToLayer(layer);
        if (l >= 0) go.layer = l;
        return go;
    }

    /// <summary>A box from its extents on each axis.</summary>
    private static void Slab(ModelKit kit, float x0, float x1, float y0, float y1, float z0, float z1, Color c)
        => kit.Box(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, y1 - y0, z1 - z0), c);

    // ---- Floors ---------------------------------------------------------------------------------------

    private static void BuildFloors(Transform parent, Materials m)
    {
        // FullHall covers the sections not yet bought as well. The slab runs 0.2 past MinZ, the
        // thickness of the end wall, so no gap shows at its foot.
        var hall = ShopLayout.FullHall;
        var wood = new ModelKit();
        // One slab under the whole hall, sections included: a bought section only has to move the wall.
        Slab(wood, hall.MinX, hall.MaxX, -0.1f, 0f, hall.MinZ - 0.2f, hall.MaxZ, Color.white);
        var door = ShopLayout.Entrance;
        // Carries the wood through the doorway from the hall's front edge to the facade's outer
        // face at z 4.2; without it the opening would have no floor.
        Slab(wood, door.Center.X - door.Size.X * 0.5f, door.Center.X + door.Size.X * 0.5f, -0.1f, 0f, ShopLayout.HallFrontZ, 4.2f, Color.white);
        Emit(wood, "Floor", m.Wood, parent, "Ground", ShopTextures.TileWood);

        var concrete = new ModelKit();
        var sr = ShopLayout.StoreRoom;
        Slab(concrete, sr.MinX, sr.MaxX, -0.1f, 0f, sr.MinZ, sr.MaxZ, Color.white);
        // Fills the doorway between hall and store room: x -24 to -23.8 is the thickness of the
        // right wall, and z -7.2 to -5.8 is the gap BuildShell leaves in it.
        Slab(concrete, -24f, -23.8f, -0.1f, 0f, -7.2f, -5.8f, Color.white);
        Emit(concrete, "StoreRoomFloor", m.Concrete, parent, "Ground", ShopTextures.TileConcrete);
    }

    // ---- Walls ----------------------------------------------------------------------------------------

    private static void BuildShell(Transform parent, Materials m)
    {
        // The front wall is cut into rectangles around its openings: windows at x -43.4 to -32 and
        // -28 to -24.6, y 0.45 to 3, and a door at x -31.3 to -28.7 up to 2.7. Frames and glass
        // take their size from ShopLayout instead, so moving an opening means changing both
        // places.
        var k = new ModelKit();
        const float H = ShopLayout.FacadeHeight, C = ShopLayout.CeilingHeight;
        // Front wall: facade outside, paint inside; openings for the two windows and the door.
        var pieces = new (float x0, float x1, float y0, float y1)[]
        {
            (-44.2f, -43.4f, 0f, H), (-43.4f, -32f, 0f, 0.45f), (-43.4f, -32f, 3f, H),
            (-32f, -31.3f, 0f, H), (-31.3f, -28.7f, 2.7f, H), (-28.7f, -28f, 0f, H),
            (-28f, -24.6f, 0f, 0.45f), (-28f, -24.6f, 3f, H), (-24.6f, -23.8f, 0f, H),
        };
        foreach (var p in pieces)
        {
            // Each piece is two layers: 0.18 of facade, then a 0.02 skin of paint on the hall
            // side. The paint is clipped to the hall's width and the ceiling height, and a piece
            // wholly outside those limits gets none.
            Slab(k, p.x0, p.x1, p.y0, p.y1, 4.02f, 4.2f, Facade);
            float sx0 = MathF.Max(p.x0, ShopLayout.HallMinX), sx1 = MathF.Min(p.x1, ShopLayout.HallMaxX);
            float sy1 = MathF.Min(p.y1, C);
            if (sx1 > sx0 && sy1 > p.y0) Slab(k, sx0, sx1, p.y0, sy1, 4f, 4.02f, WallPaint);
        }
        // Plinth and cornice give the facade a base and a top edge.
        Slab(k, -44.3f, -31.3f, 0f, 0.3f, 4.2f, 4.26f, FacadeTrim);
        // Second half of the plinth; the break from -31.3 to -28.7 keeps the doorway free.
        Slab(k, -28.7f, -23.7f, 0f, 0.3f, 4.2f, 4.26f, FacadeTrim);
        Slab(k, -44.35f, -23.65f, 4.6f, 4.9f, 4.15f, 4.36f, FacadeTrim);
        Slab(k, -44.3f, -23.7f, 3.08f, 3.16f, 4.2f, 4.3f, FacadeTrim);

        // Side, end and store-room walls, painted; the store room is a plain grey back room.
        Slab(k, -44.2f, -44f, 0f, H, -48.4f, 4.2f, WallPaint);
        // The right wall is built from two full-height pieces and the lintel two lines below,
        // which leave a doorway 1.4 wide and 2.4 high to the store room.
        Slab(k, -24f, -23.8f, 0f, H, -5.8f, 4.2f, WallPaint);
        Slab(k, -24f, -23.8f, 0f, H, -48.4f, -7.2f, WallPaint);
        Slab(k, -24f, -23.8f, 2.4f, H, -7.2f, -5.8f, WallPaint);
        Slab(k, -44f, -24f, 0f, H, -48.4f, -48.2f, WallPaint);
        // Facade skin for the part of the right wall that is visible from the street. It starts at
        // z -1.8, where the store room's outer wall ends, and stands off the painted wall so the
        // two faces do not flicker.
        Slab(k, -23.78f, -23.76f, 0f, H, -1.8f, 4.2f, Facade);
        // Only three walls are needed, as the hall's right wall closes the fourth side.
        Slab(k, -23.8f, -15.8f, 0f, 3.8f, -12.2f, -12f, StoreRoomPaint);
        Slab(k, -16f, -15.8f, 0f, 3.8f, -12f, -2f, StoreRoomPaint);
        Slab(k, -23.8f, -15.8f, 0f, 3.8f, -2f, -1.8f, StoreRoomPaint);

        // Skirting along every inside wall foot.
        const float S = 0.1f, D = 0.015f;
        Slab(k, -44f, -44f + D, 0f, S, -48.2f, 4f, Skirting);
        // Split in two, like the wall behind it, so that no skirting crosses the store-room
        // doorway; the store-room side further down does the same.
        Slab(k, -24f - D, -24f, 0f, S, -48.2f, -7.2f, Skirting);
        Slab(k, -24f - D, -24f, 0f, S, -5.8f, 4f, Skirting);
        Slab(k, -44f, -31.3f, 0f, S, 4f - D, 4f, Skirting);
        Slab(k, -28.7f, -24f, 0f, S, 4f - D, 4f, Skirting);
        Slab(k, -23.8f, -16f, 0f, S, -12f, -12f + D, Skirting);
        Slab(k, -16f - D, -16f, 0f, S, -12f, -2f, Skirting);
        Slab(k, -23.8f, -16f, 0f, S, -2f - D, -2f, Skirting);
        Slab(k, -23.8f, -23.8f + D, 0f, S, -12f, -7.2f, Skirting);
        Slab(k, -23.8f, -23.8f + D, 0f, S, -5.8f, -2f, Skirting);

        // Name-board background on the fascia and a canopy over the door.
        var nb = ShopLayout.NameBoard;
        // The board is 4.8 by 1 around the layout's name-board position and starts at z 4.24, in
        // front of the facade face at 4.2.
        Slab(k, nb.Position.X - 2.4f, nb.Position.X + 2.4f, nb.Position.Y - 0.5f, nb.Position.Y + 0.5f, 4.24f, 4.31f, NameBoardBack);
        // The canopy reaches 1.3 out from the facade and overhangs the door opening by 0.4 on each
        // side.
        Slab(k, -31.7f, -28.3f, 2.98f, 3.06f, 4.2f, 5.5f, FacadeTrim);
        Emit(k, "Walls", m.Vertex, parent, "Wall");
    }

    private static void BuildWindowsAndEntrance(Transform parent, Materials m)
    {
        var frame = new ModelKit();
        var glass = new ModelKit();
        foreach (var w in ShopLayout.Windows)
        {
            float x0 = w.Center.X - w.Size.X * 0.5f, x1 = w.Center.X + w.Size.X * 0.5f;
            float y0 = w.Center.Y - w.Size.Y * 0.5f, y1 = w.Center.Y + w.Size.Y * 0.5f;
            // F is the width of the frame bars. Z0 and Z1 lie within the facade's depth of 4.02 to
            // 4.2, so the frame sits slightly recessed.
            const float F = 0.08f, Z0 = 4.03f, Z1 = 4.17f;
            Slab(frame, x0, x1, y0, y0 + F, Z0, Z1, Metal);
            Slab(frame, x0, x1, y1 - F, y1, Z0, Z1, Metal);
            Slab(frame, x0, x0 + F, y0, y1, Z0, Z1, Metal);
            Slab(frame, x1 - F, x1, y0, y1, Z0, Z1, Metal);
            // Inner sill: it projects 0.12 into the hall from the wall's inside face at z 4.
            Slab(frame, x0, x1, y0, y0 + 0.03f, 3.88f, 4.03f, WallPaint);
            // Splits the window into panes of about 2.85 each, with a bar between neighbours. A
            // width of 11.4 gives 4 panes and 3 bars; 3.4 gives 1.19, rounded to 1, so no bar. The
            // minimum of 1 keeps the division below valid.
            int panes = Math.Max(1, (int)MathF.Round((x1 - x0) / 2.85f));
            for (int i = 1; i < panes; i++)
            {
                float x = x0 + (x1 - x0) * i / panes;
                Slab(frame, x - 0.035f, x + 0.035f, y0, y1, Z0, Z1, Metal);
            }
            // One thin sheet spans the whole window, centred in the frame's depth at z 4.1, with
            // the bars passing through it.
            Slab(glass, x0 + F, x1 - F, y0 + F, y1 - F, 4.095f, 4.105f, Color.white);
        }
        // Door frame: two jambs and a head inside the opening, and a threshold strip.
        var e = ShopLayout.Entrance;
        // The head height is taken from Size.Y alone, which holds only while the entrance box
        // stands on the floor at y 0.
        float ex0 = e.Center.X - e.Size.X * 0.5f, ex1 = e.Center.X + e.Size.X * 0.5f, top = e.Size.Y;
        const float J = ShopLayout.DoorFrameWidth;
        // The frame is 0.26 deep against a wall of 0.2, so it stands 0.03 proud on both sides and
        // covers the cut edges.
        Slab(frame, ex0, ex0 + J, 0f, top, 3.97f, 4.23f, Metal);
        Slab(frame, ex1 - J, ex1, 0f, top, 3.97f, 4.23f, Metal);
        Slab(frame, ex0, ex1, top - J, top, 3.97f, 4.23f, Metal);
        Slab(frame, ex0 + J, ex1 - J, 0f, 0.012f, 3.98f, 4.22f, Metal);
        // The store-room doorway gets a plain frame too.
        Slab(frame, -24.03f, -23.77f, 0f, 2.4f, -7.25f, -7.2f, Metal);
        // The jambs stand beside the 1.4 opening and leave its width free, while the head hangs
        // 0.05 into it, for a clear height of 2.35.
        Slab(frame, -24.03f, -23.77f, 0f, 2.4f, -5.8f, -5.75f, Metal);
        Slab(frame, -24.03f, -23.77f, 2.35f, 2.4f, -7.25f, -5.75f, Metal);
        Emit(frame, "WindowFrames", m.Vertex, parent, "Wall");
        Emit(glass, "WindowGlass", m.Glass, parent, "Wall");
    }

    private static void BuildCeiling(Transform parent, Materials m)
    {
        var k = new ModelKit();
        var hall = ShopLayout.FullHall;
        float c = ShopLayout.CeilingHeight;
        // The slab lies on top of the ceiling height, so its underside is exactly at c, where the
        // wall paint stops.
        Slab(k, hall.MinX, hall.MaxX, c, c + 0.1f, hall.MinZ - 0.2f, hall.MaxZ, Ceiling);
        var sr = ShopLayout.StoreRoom;
        Slab(k, sr.MinX, sr.MaxX, c, c + 0.1f, sr.MinZ, sr.MaxZ, Ceiling);
        Emit(k, "Ceiling", m.Vertex, parent, "Wall");

        var panels = new ModelKit();
        // Uses the same spots as BuildLights, so each panel sits over its light; only X and Z are
        // taken. The panel's centre is half its thickness below the ceiling, which puts its top
        // flush with it. Panels of unbought sections are built too.
        foreach (var (pos, _) in CeilingLightSpots())
        {
            panels.Box(new Vector3(pos.X, c - 0.012f, pos.Z), new Vector3(1.2f, 0.024f, 0.6f), Color.white);
        }
        Emit(panels, "LightPanels", m.Panel, parent, "Default");
    }

    /// <summary>Ceiling light positions with the number of sections that must be bought before each shines.</summary>
    internal static IEnumerable<(Vector3 position, int section)> CeilingLightSpots()
    {
        float y = ShopLayout.CeilingHeight - 0.25f;
        // Two rows of three for the starting hall, with section 0 because they need no purchase.
        foreach (float z in new[] { 0.5f, -7f })
        {
            foreach (float x in new[] { -40.5f, -34f, -27.5f }) yield return (new Vector3(x, y, z), 0);
        }
        yield return (new Vector3(-20f, y, -9.5f), 0);
        yield return (new Vector3(-20f, y, -4.5f), 0);
        // Two lights per section, half a step beyond the back wall's position at level s. The
        // number is s + 1: the first section, s = 0, needs one purchase. BuildLights numbers its
        // objects in this order, so the hall has 0 to 5, the store room 6 and 7, and the first
        // section 8 and 9.
        for (int s = 0; s < ShopLayout.SectionCount; s++)
        {
            float z = ShopLayout.BackWallZ(s) + ShopLayout.SectionStep * 0.5f;
            yield return (new Vector3(-39f, y, z), s + 1);
            yield return (new Vector3(-29f, y, z), s + 1);
        }
    }

    // ---- Fixtures -------------------------------------------------------------------------------------

    private static void BuildFixtures(Transform parent, Materials m)
    {
        var k = new ModelKit();
        // Laptop desk against the right wall, top at the laptop's height.
        var desk = ShopLayout.LaptopDesk;
        // Min and Max are world bounds worked out from all eight corners, so they are read once
        // and kept.
        var dMin = desk.Min;
        var dMax = desk.Max;
        // The laptop's height decides the desk top, so the laptop rests on it even if its position
        // changes.
        float topY = ShopLayout.Laptop.Position.Y;
        var oak = new Color(0.75f, 0.6f, 0.42f);
        Slab(k, dMin.X, dMax.X, topY - 0.04f, topY, dMin.Z, dMax.Z, oak);
        // Leg centres are 0.03 in from the edges and legs are 0.05 thick, which leaves them 0.005
        // inside the top's outline.
        foreach (float x in new[] { dMin.X + 0.03f, dMax.X - 0.03f })
        {
            foreach (float z in new[] { dMin.Z + 0.03f, dMax.Z - 0.03f })
            {
                Slab(k, x - 0.025f, x + 0.025f, 0f, topY - 0.04f, z - 0.025f, z + 0.025f, Metal);
            }
        }
        Slab(k, dMin.X + 0.05f, dMax.X - 0.05f, 0.25f, topY - 0.04f, dMax.Z - 0.45f, dMax.Z - 0.06f, new Color(0.62f, 0.49f, 0.34f));

        // Doormat inside the entrance and queue marks on the floor where customers line up.
        Slab(k, -31.1f, -28.9f, 0f, 0.012f, 2.7f, 3.8f, new Color(0.22f, 0.2f, 0.19f));
        foreach (var q in ShopLayout.QueuePoints)
        {
            // These discs are 0.006 high and the strip below is 0.005, so the first queue mark
            // still shows on top of the strip.
            k.Cylinder(q.Position, 0.17f, 0.17f, 0.006f, QueueMark, sides: 10);
        }
        // A strip on the floor in front of the counter marks where the head of the queue is served.
        var head = ShopLayout.QueuePoints[0].Position;
        Slab(k, head.X - 0.35f, head.X + 0.35f, 0f, 0.005f, head.Z - 1.2f, head.Z + 1.2f, new Color(0.3f, 0.42f, 0.45f));
        Emit(k, "Fixtures", m.Vertex, parent, "Default");
    }

    private static void BuildStoreRoomShelves(Transform parent, Materials m)
    {
        var k = new ModelKit();
        var steel = new Color(0.25f, 0.35f, 0.5f);
        var board = new Color(0.78f, 0.72f, 0.6f);
        var back = new Color(0.66f, 0.68f, 0.7f);
        var size = ShopLayout.ShelfSize;
        foreach (var shelf in ShopLayout.StockShelves)
        {
            // Each shelf is modelled around its own origin, standing on y 0, and then copied into
            // the shared kit with its position and yaw. That turns the whole shelf at once and
            // still ends in a single mesh.
            var one = new ModelKit();
            // Half a post's thickness is taken off, so the 0.05 posts end flush with the shelf's
            // outer size.
            float hx = size.X * 0.5f - 0.025f, hz = size.Z * 0.5f - 0.025f;
            foreach (float x in new[] { -hx, hx })
            {
                foreach (float z in new[] { -hz, hz })
                {
                    one.Box(new Vector3(x, size.Y * 0.5f, z), new Vector3(0.05f, size.Y, 0.05f), steel);
                }
            }
            // The listed heights are the boards' upper faces, so the centre of a 0.04 board is
            // 0.02 lower.
            foreach (float t in ShopLayout.ShelfBoardTops)
            {
                one.Box(new Vector3(0, t - 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), board);
            }
            one.Box(new Vector3(0, size.Y - 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), board);
            // The back panel is on the local -Z side, which makes +Z the open side; a shelf's yaw
            // has to turn that side towards the room.
            one.Box(new Vector3(0, size.Y * 0.5f, -size.Z * 0.5f + 0.01f), new Vector3(size.X - 0.1f, size.Y - 0.1f, 0.02f), back);
            k.Append(one, shelf.Pose.Position, new Vector3(0, shelf.Pose.Yaw, 0));
        }
        Emit(k, "StoreRoomShelves", m.Vertex, parent, "Default");
    }

    // ---- Back wall ------------------------------------------------------------------------------------

    /// <summary>
    /// The movable back wall. The store wall places its wall and its blocking volume at the same local
    /// position (one section step per section), so both are children of one anchor at the start position.
    /// </summary>
    private static void BuildBackWall(Transform root)
    {
        // Kept out of the merged Walls mesh, because a part of a merged mesh could not be moved
        // when a section is bought.
        var anchor = Group("BackWall", root);
        anchor.position = ShopLayout.BackWallStart;
        var k = new ModelKit();
        var vol = ShopLayout.BackWallVolume;
        k.Box(ShopLayout.BackWallVolumeLocalCenter, vol.Size, AccentPaint);
        // The hall-side skirting is part of the wall's own kit, so it travels with the wall. It
        // covers local z 0 to 0.015.
        k.Box(new Vector3(0, 0.05f, 0.0075f), new Vector3(vol.Size.X, 0.1f, 0.015f), Skirting);
        var wall = k.BuildObject("Wall", null, anchor);
        wall.layer = LayerMask.NameToLayer("Wall");

        var collider = new GameObject("WallCollider");
        collider.transform.SetParent(anchor, false);
        collider.layer = LayerMask.NameToLayer("Wall");
        var box = collider.AddComponent<BoxVolume>();
        // Same centre and size as the visible box above. Change them together, or the wall will
        // block somewhere other than where it is seen.
        box.center = ShopLayout.BackWallVolumeLocalCenter;
        box.size = vol.Size;
    }

    // ---- Street ---------------------------------------------------------------------------------------

    private static void BuildStreet(Transform parent, Materials m)
    {
        var paving = new ModelKit();
        foreach (var a in new[] { ShopLayout.PavementFront, ShopLayout.PavementFar })
        {
            Slab(paving, a.MinX, a.MaxX, -0.1f, 0f, a.MinZ, a.MaxZ, Color.white);
        }
        Emit(paving, "Pavement", m.Paving, parent, "Ground", ShopTextures.TilePaving);

        var road = new ModelKit();
        var r = ShopLayout.Road;
        // The road's top is at its own height r.Y, while the pavement's is fixed at 0; the kerbs
        // below cover the step between them.
        Slab(road, r.MinX, r.MaxX, r.Y - 0.1f, r.Y, r.MinZ, r.MaxZ, Color.white);
        Emit(road, "Road", m.Asphalt, parent, "Ground", ShopTextures.TileAsphalt);

        var grass = new ModelKit();
        foreach (var a in new[] { ShopLayout.GrassNear, ShopLayout.GrassFar })
        {
            Slab(grass, a.MinX, a.MaxX, a.Y - 0.11f, a.Y, a.MinZ, a.MaxZ, Color.white);
        }
        Emit(grass, "Ground", m.Grass, parent, "Ground", ShopTextures.TileGrass);

        var props = new ModelKit();
        var kerb = new Color(0.62f, 0.62f, 0.6f);
        foreach (var a in new[] { ShopLayout.KerbFront, ShopLayout.KerbFar })
        {
            // The top is 0.005 above the pavement, so the two surfaces do not share a plane where
            // they meet.
            Slab(props, a.MinX, a.MaxX, -0.25f, 0.005f, a.MinZ, a.MaxZ, kerb);
        }
        // Road paint: a dashed centre line and a zebra crossing west of the shop.
        float my = r.Y + 0.004f, cz = (r.MinZ + r.MaxZ) * 0.5f;
        var paint = new Color(0.92f, 0.92f, 0.88f);
        // Dashes of 3 with gaps of 3, starting 1 in from the road's end. The condition tests the
        // dash's far end, so a dash that would not fit whole is left out.
        for (float x = r.MinX + 1f; x + 3f <= r.MaxX; x += 6f) Slab(props, x, x + 3f, r.Y, my, cz - 0.08f, cz + 0.08f, paint);
        // Six stripes of 0.5, one per metre, from x -57 to -51.5. They lie 0.001 higher than the
        // centre line, so the paint does not flicker where the two cross.
        for (int i = 0; i < 6; i++)
        {
            float x = -57f + i * 1f;
            Slab(props, x, x + 0.5f, r.Y, my + 0.001f, r.MinZ + 0.3f, r.MaxZ - 0.3f, paint);
        }
        // The sign points the lamp's arm at the road: lamps on the low-Z side reach towards +Z,
        // the others towards -Z.
        foreach (var p in ShopLayout.StreetLamps) StreetLamp(props, p, p.Z < cz ? 1f : -1f);
        for (int i = 0; i < ShopLayout.Planters.Count; i++) PlanterWithTree(props, ShopLayout.Planters[i], i);
        Emit(props, "StreetProps", m.Vertex, parent, "Default");

        var houses = new ModelKit();
        BuildNeighbours(houses);
        Emit(houses, "Neighbours", m.Vertex, parent, "Wall");
    }

    /// <summary>
    /// Takes the lamp's foot as p and adds geometry only; no Light is created, so the lamp does not
    /// light the street.
    /// </summary>
    private static void StreetLamp(ModelKit k, Vector3 p, float towardsRoad)
    {
        var pole = new Color(0.2f, 0.22f, 0.25f);
        k.Box(p + new Vector3(0, 0.15f, 0), new Vector3(0.22f, 0.3f, 0.22f), pole);
        k.Cylinder(p, 0.07f, 0.05f, 4.6f, pole, sides: 6, caps: false);
        // The arm is 0.9 long and centred 0.45 out, so it begins at the pole's axis and runs
        // towards the road.
        k.Box(p + new Vector3(0, 4.58f, 0.45f * towardsRoad), new Vector3(0.06f, 0.06f, 0.9f), pole);
        k.Box(p + new Vector3(0, 4.5f, 0.85f * towardsRoad), new Vector3(0.26f, 0.1f, 0.46f), new Color(0.95f, 0.92f, 0.75f));
    }

    private static void PlanterWithTree(ModelKit k, Vector3 p, int index)
    {
        var s = ShopLayout.PlanterSize;
        k.Box(p + new Vector3(0, s.Y * 0.5f, 0), s, new Color(0.5f, 0.5f, 0.52f));
        k.Box(p + new Vector3(0, s.Y - 0.02f, 0), new Vector3(s.X - 0.12f, 0.04f, s.Z - 0.12f), new Color(0.3f, 0.22f, 0.15f));
        k.Cylinder(p + new Vector3(0, s.Y, 0), 0.1f, 0.07f, 1.9f, new Color(0.36f, 0.25f, 0.17f), sides: 6, caps: false);
        // Varies the leaf brightness by planter index: a hash of 0 gives 0.85, 0.5 gives 1 and 1
        // gives 1.15. Reordering the planters therefore changes which tree gets which tone.
        float tone = 0.85f + 0.3f * ShopTextures.Hash01(index, 3, 77);
        var leaf = new Color(0.26f * tone, 0.5f * tone, 0.22f * tone);
        k.Sphere(p + new Vector3(0, 3.1f, 0), new Vector3(2.1f, 1.8f, 2.1f), leaf, rings: 5, sides: 8);
        // A smaller, darker crown set off-centre, so the tree does not look like a single ball.
        k.Sphere(p + new Vector3(0.45f, 2.6f, 0.3f), new Vector3(1.3f, 1.2f, 1.3f), leaf * 0.9f, rings: 4, sides: 7);
    }

    /// <summary>Simple neighbouring houses along both sides of the street, so the windows look out onto a town.</summary>
    private static void BuildNeighbours(ModelKit k)
    {
        // The row leaves x -45.5 to -14 open, which is where the shop and its store room stand. A
        // wider building would run into these houses.
        var near = new (float x0, float x1, float h, Color c)[]
        {
            (-100f, -72f, 6.5f, new Color(0.78f, 0.7f, 0.58f)),
            (-70f, -45.5f, 7.5f, new Color(0.72f, 0.52f, 0.44f)),
            (-14f, 12f, 9f, new Color(0.8f, 0.76f, 0.66f)),
            (14f, 40f, 7f, new Color(0.6f, 0.66f, 0.72f)),
        };
        // The near houses end at z 4.2, level with the shop's facade.
        foreach (var b in near) House(k, b.x0, b.x1, -20f, 4.2f, b.h, b.c, facingStreetAtMaxZ: true);
        var far = new (float x0, float x1, float h, Color c)[]
        {
            (-100f, -72f, 8f, new Color(0.7f, 0.62f, 0.52f)),
            (-70f, -46f, 12f, new Color(0.82f, 0.8f, 0.74f)),
            (-44f, -18f, 9f, new Color(0.66f, 0.45f, 0.38f)),
            (-16f, 10f, 14f, new Color(0.74f, 0.74f, 0.78f)),
            (12f, 40f, 10f, new Color(0.8f, 0.7f, 0.5f)),
        };
        foreach (var b in far) House(k, b.x0, b.x1, 20.5f, 32f, b.h, b.c, facingStreetAtMaxZ: false);
    }

    private static void House(ModelKit k, float x0, float x1, float z0, float z1, float height, Color body, bool facingStreetAtMaxZ)
    {
        Slab(k, x0, x1, -0.05f, height, z0, z1, body);
        Slab(k, x0 - 0.1f, x1 + 0.1f, height, height + 0.3f, z0 - 0.1f, z1 + 0.1f, body * 0.7f);
        // Windows are flat quads set 0.01 in front of the wall, so they are not lost in its
        // surface. With no yaw a quad faces -Z, hence the half turn for houses whose street side
        // is at max Z.
        float faceZ = facingStreetAtMaxZ ? z1 + 0.01f : z0 - 0.01f;
        float yaw = facingStreetAtMaxZ ? 180f : 0f;
        var glass = new Color(0.2f, 0.28f, 0.36f);
        // Ground floor: a wide shop window; upper floors: a row of windows every 3 m.
        k.Quad(new Vector3((x0 + x1) * 0.5f, 1.6f, faceZ), new Vector2((x1 - x0) - 3f, 2.2f), glass, new Vector3(0, yaw, 0));
        // A row needs at least 1 of wall above its centre. A height of 6.5 gives one row at 4.4; a
        // height of 14 gives rows at 4.4, 7.4 and 10.4, as 13.4 would come too close to the roof.
        for (float y = 4.4f; y + 1f < height; y += 3f)
        {
            for (float x = x0 + 2f; x + 1f < x1; x += 3f)
            {
                k.Quad(new Vector3(x + 0.7f, y, faceZ), new Vector2(1.3f, 1.6f), glass, new Vector3(0, yaw, 0));
            }
        }
    }

    // ---- Lights ---------------------------------------------------------------------------------------

    private static void BuildLights(Transform parent, Materials m)
    {
        // The ShopLights component sits on the Lights group itself and is given the sun, each
        // ceiling light and the panel material below.
        var lights = parent.gameObject.AddComponent<ShopLights>();
        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(parent, false);
        sunGo.transform.localRotation = Quat.Euler(50f, 200f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightKind.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1f;
        lights.sun = sun;

        int i = 0;
        foreach (var (pos, section) in CeilingLightSpots())
        {
            // The tag comes from ShopLights, and the running number follows the order of
            // CeilingLightSpots, so inserting a spot there renames the lights after it.
            var go = new GameObject("ShopLight_" + i++) { tag = ShopLights.LightTag };
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            var l = go.AddComponent<Light>();
            l.type = LightKind.Point;
            l.color = LightWarm;
            l.intensity = 1f;
            l.range = 9f;
            // Hands over the number of purchases this light needs along with the light, since the
            // Light itself does not carry it.
            lights.Add(l, section);
        }
        lights.panelMaterial = m.Panel;
        lights.panelEmission = m.Panel.emission;
        // Comes last, when the lights and the panel fields are set; level 0 is the state with no
        // section bought.
        lights.SetSectionLevel(0);
    }

    // ---- Volumes and points ---------------------------------------------------------------------------

    private static void BuildTrigger(Transform root)
    {
        var t = ShopLayout.ShopTrigger;
        var go = new GameObject(t.Name);
        go.transform.SetParent(root, false);
        // The object itself stands at the box's centre, so the volume's own center stays zero;
        // setting both would shift the trigger twice.
        go.transform.localPosition = t.Center;
        go.transform.localRotation = t.Rotation;
        go.layer = LayerMask.NameToLayer("Trigger");
        var v = go.AddComponent<BoxVolume>();
        v.size = t.Size;
        v.isTrigger = true;
        // The shop opens closed: the open/closed sign shows the trigger when the player opens it.
        go.SetActive(false);
    }

    private static void BuildBlockers(Transform parent)
    {
        // Volumes whose name is also in ShopLayout.Walls go on the Wall layer, and the rest keep
        // the default one. The match is by name, so renaming a wall in only one of the lists
        // changes its layer.
        int wallLayer = LayerMask.NameToLayer("Wall");
        var walls = new HashSet<string>(ShopLayout.Walls.Select(w => w.Name));
        foreach (var b in ShopLayout.BlockingVolumes)
        {
            var go = new GameObject(b.Name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = b.Center;
            go.transform.localRotation = b.Rotation;
            if (walls.Contains(b.Name)) go.layer = wallLayer;
            // Only the size is needed, as the object already carries the box's centre and
            // rotation. There is no mesh here: what the player sees comes from the kits above and
            // has to match these boxes.
            go.AddComponent<BoxVolume>().size = b.Size;
        }
    }

    private static void BuildPoints(Transform root)
    {
        // Poses are set in world space, so a parent's offset does not matter at that moment.
        // Moving a parent later would still drag its children along, so a point that is the parent
        // of another must come earlier in the list.
        foreach (var p in ShopLayout.AllPoints)
        {
            var t = EnsurePath(root, p.Path);
            t.position = root.TransformPoint(p.Position);
            t.rotation = root.rotation * p.Rotation;
        }
    }

    /// <summary>The object at a '/'-separated path under the root, creating empty groups on the way.</summary>
    private static Transform EnsurePath(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            // Searches one level at a time and creates only what is missing. After "A/B", the path
            // "A/C" reuses A and adds C; asking for "A/B" again returns the same object, so two
            // points with one path would share a marker.
            t = t.Find(part).OrNull() ?? Group(part, t);
        }
        return t;
    }
}
