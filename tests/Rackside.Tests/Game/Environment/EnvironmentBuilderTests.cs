/*
 * Builds the shop's environment with EnvironmentBuilder and compares it with the figures in
 * ShopLayout. The tests cover named spots, trigger and blocking volumes, the movable back wall,
 * mesh quality, lights, sky settings and a picture drawn from above. Most build a fresh root in a
 * TestWorld and look parts up by path, so renaming an object in the builder breaks them.
 * RenderPlan draws the picture, and Overlay marks it up only when a preview file is asked for.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Environment;

[Collection(WorldCollection.Name)]
public class EnvironmentBuilderTests
{
    /// <summary>
    /// Kept out of the plan drawing, since seen from above they would cover the floor.
    /// </summary>
    private static readonly HashSet<string> Overhead = new() { "Ceiling", "LightPanels" };

    /// <summary>
    /// Walks every point in the layout and compares path, position (within 1 mm) and rotation, then
    /// checks a few fixed paths literally so that a renamed layout entry is noticed too.
    /// </summary>
    [Fact]
    public void Every_named_spot_exists_at_its_path_with_its_pose()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build().transform;
        foreach (var p in ShopLayout.AllPoints)
        {
            var t = root.Find(p.Path);
            Assert.True(t is not null, "missing " + p.Path);
            Assert.True(Vector3.Distance(p.Position, t!.position) < 1e-3f, p.Path + " is at " + t.position);
            Assert.True(Quat.Angle(p.Rotation, t.rotation) < 0.01f, p.Path + " is turned wrong");
            // A spot is a bare marker: it must not draw anything itself.
            Assert.Empty(t.gameObject.GetComponents<MeshRenderer>());
        }
        Assert.NotNull(root.Find("Points/PlayerSpawnPoint"));
        Assert.NotNull(root.Find("Points/QueuePoint_0"));
        Assert.NotNull(root.Find("Points/DropPoint"));
        var container = root.Find("FurnitureContainer")!;
        Assert.Equal(ShopLayout.FurnitureContainer.Position, container.position);
        Assert.Equal(0, container.childCount);
        // The starting rack's saved local spot lands on its marker when spawned under the container.
        Assert.True(Vector3.Distance(container.TransformPoint(ShopLayout.StartingRackLocal), root.Find(ShopLayout.StartingRack.Path)!.position) < 1e-3f);
    }

    /// <summary>
    /// The trigger starts inactive but already carries its volume, while the blockers are solid
    /// from the start. Equal counts plus a lookup by name rule out both missing and extra blockers.
    /// </summary>
    [Fact]
    public void Trigger_and_blockers_carry_their_volumes_and_the_shop_opens_closed()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build().transform;
        var trigger = root.Find("ShopTrigger")!;
        Assert.False(trigger.gameObject.activeSelf);
        var tv = trigger.GetComponent<BoxVolume>()!;
        Assert.True(tv.isTrigger);
        AssertSameBox(ShopLayout.ShopTrigger, tv.WorldBox());
        var blockers = root.Find("Blockers")!;
        Assert.Equal(ShopLayout.BlockingVolumes.Count, blockers.childCount);
        foreach (var b in ShopLayout.BlockingVolumes)
        {
            var v = blockers.Find(b.Name)!.GetComponent<BoxVolume>()!;
            Assert.False(v.isTrigger);
            AssertSameBox(b, v.WorldBox());
        }
    }

    /// <summary>
    /// Compares centre and both corners within 1 mm, because exact equality would fail on rounding
    /// from the world transform.
    /// </summary>
    private static void AssertSameBox(LayoutBox expected, LayoutBox actual)
    {
        Assert.True(Vector3.Distance(expected.Center, actual.Center) < 1e-3f, expected.Name + " centre " + actual.Center);
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-3f && Vector3.Distance(expected.Max, actual.Max) < 1e-3f, expected.Name + " extent");
    }

    /// <summary>
    /// Moves the wall by hand for 0, 3 and 6 sections and checks that mesh, collider and sign all
    /// agree with ShopLayout.BackWallZ.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Back_wall_and_its_volume_move_together_one_section_step_at_a_time(int sections)
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build().transform;
        var anchor = root.Find("BackWall")!;
        var wall = anchor.Find("Wall")!;
        var collider = anchor.Find("WallCollider")!;
        Assert.Equal(ShopLayout.BackWallStart, anchor.position);
        // What the store wall does per bought section: both to (0, 0, step x sections) in the anchor's frame.
        var local = new Vector3(0, 0, ShopLayout.SectionStep * sections);
        wall.localPosition = local;
        collider.localPosition = local;
        var box = collider.GetComponent<BoxVolume>()!.WorldBox();
        // The section line is the wall's face, so the collider's centre lies half a wall thickness
        // behind it.
        Assert.Equal(ShopLayout.BackWallZ(sections) - ShopLayout.WallThickness * 0.5f, box.Center.Z, 3);
        Assert.Equal(ShopLayout.HallMaxX - ShopLayout.HallMinX, box.Size.X, 3);
        var mesh = wall.GetComponent<MeshRenderer>()!.mesh!;
        // The wall's face is the section line; only the skirting stands 1.5 cm proud of it.
        Assert.InRange(wall.TransformPoint(mesh.boundsMax).Z - ShopLayout.BackWallZ(sections), 0f, 0.02f);
        var sign = root.Find(ShopLayout.GrowthSign.Path)!;
        // The test never moves the sign, so it has to hang under one of the two parts moved above.
        Assert.Equal(ShopLayout.GrowthSign.Position.Z + ShopLayout.SectionStep * sections, sign.position.Z, 3);
    }

    /// <summary>
    /// Checks each mesh for what drawing it relies on: whole triangles, indices in range, one
    /// normal and one uv per vertex, and normals of unit length. Position and total size are
    /// checked as well.
    /// </summary>
    [Fact]
    public void Meshes_are_well_formed_inside_the_street_block_and_cheap()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build();
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 10);
        int vertices = 0;
        foreach (var r in renderers)
        {
            var m = r.mesh!;
            Assert.NotNull(r.sharedMaterial);
            Assert.True(m.vertices.Length > 0, r.name);
            Assert.Equal(0, m.triangles.Length % 3);
            Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertices.Length - 1));
            Assert.Equal(m.vertices.Length, m.normals.Length);
            Assert.Equal(m.vertices.Length, m.uv.Length);
            Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            // The bounds are in mesh space and must be taken to world space before they are
            // compared with the street block.
            var min = r.transform.TransformPoint(m.boundsMin);
            var max = r.transform.TransformPoint(m.boundsMax);
            Assert.True(min.X >= -100.5f && max.X <= 40.5f && min.Z >= -60.5f && max.Z <= 40.5f, r.name + " spills out of the street block");
            Assert.True(min.Y >= -0.5f && max.Y <= 15f, r.name + " height " + min.Y + ".." + max.Y);
            vertices += m.vertices.Length;
        }
        // The lower limit catches a builder that produced almost nothing, the upper one keeps the
        // scene cheap to draw.
        Assert.InRange(vertices, 2000, 12000);
        // Floors tile their textures at real-world size instead of stretching one tile over the hall.
        var floor = root.transform.Find("Building/Floor")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(floor.sharedMaterial!.mainTexture);
        // Only vertices facing up are used, as the floor's edges have uvs of their own.
        var top = Enumerable.Range(0, floor.mesh!.vertices.Length).Where(i => floor.mesh.normals[i].Y > 0.9f).Select(i => floor.mesh.uv[i]).ToList();
        float uSpan = top.Max(u => u.X) - top.Min(u => u.X);
        // The uv span is the number of tiles across the hall: a 20 m hall with 2 m tiles would
        // span 10.
        Assert.Equal(ShopLayout.FullHall.Width / ShopTextures.TileWood, uSpan, 2);
    }

    /// <summary>
    /// Covers two separate controls: SetSectionLevel decides which lights are active, SetIntensity
    /// how bright they are.
    /// </summary>
    [Fact]
    public void Shop_lights_dim_together_and_section_lights_wait_for_their_section()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build();
        var lights = root.GetComponentInChildren<ShopLights>()!;
        Assert.NotNull(lights.sun);
        Assert.Equal(LightKind.Directional, lights.sun!.type);
        Assert.True(lights.lights.Count >= 8);
        Assert.All(lights.lights, l => Assert.Equal(ShopLights.LightTag, l.gameObject.tag));
        Assert.All(lights.lights, l => Assert.Equal(LightKind.Point, l.type));
        Assert.All(lights.lights, l => Assert.True(l.transform.position.Y < ShopLayout.CeilingHeight && l.transform.position.Y > 2.5f));
        // requiredSection runs parallel to lights by index, and 0 marks a light that is on before
        // any section is bought.
        int alwaysOn = lights.requiredSection.Count(s => s == 0);
        Assert.Equal(alwaysOn, lights.lights.Count(l => l.gameObject.activeSelf));
        // The renderer's list must hold just the active lights, so lights waiting for a section
        // cost nothing to draw.
        Assert.Equal(alwaysOn, Runtime.Current.Rendering.Lights.Count(l => l.CompareTag(ShopLights.LightTag)));

        lights.SetSectionLevel(3);
        for (int i = 0; i < lights.lights.Count; i++) Assert.Equal(lights.requiredSection[i] <= 3, lights.lights[i].gameObject.activeSelf);
        // Without a light beyond section 3, the loop above would never test one that stays off.
        Assert.Contains(lights.requiredSection, s => s > 3);

        // Read before dimming, as the full value that the panel's glow is scaled from.
        var full = lights.panelMaterial!.emission;
        lights.SetIntensity(0.25f);
        Assert.All(lights.lights, l => Assert.Equal(0.25f, l.intensity, 4));
        Assert.Equal(full.r * 0.25f, lights.panelMaterial.emission.r, 4);
        // The sun is held by the same component but does not dim with the shop.
        Assert.Equal(1f, lights.sun.intensity);
        // Out-of-range values are clamped to 0..1: 3 gives 1, and -1 gives 0.
        lights.SetIntensity(3f);
        Assert.All(lights.lights, l => Assert.Equal(1f, l.intensity, 4));
        lights.SetIntensity(-1f);
        Assert.All(lights.lights, l => Assert.Equal(0f, l.intensity, 4));
    }

    /// <summary>
    /// Spawning must redirect the light list to the copy's own lights. If it still pointed at the
    /// template's, dimming one shop would dim the template and every later copy.
    /// </summary>
    [Fact]
    public void A_spawned_copy_of_the_template_dims_its_own_lights()
    {
        using var w = TestWorld.Game();
        // Registered only when the path is still free, and before Spawn, which looks the builder
        // up by that path.
        if (!Resources.IsRegistered(EnvironmentBuilder.ResourcePath)) Resources.Register(EnvironmentBuilder.ResourcePath, EnvironmentBuilder.Build);
        var copy = Resources.Spawn(EnvironmentBuilder.ResourcePath)!;
        var template = Resources.Load(EnvironmentBuilder.ResourcePath)!;
        var lights = copy.GetComponentInChildren<ShopLights>()!;
        Assert.All(lights.lights, l => Assert.True(l.transform.IsChildOf(copy.transform)));
        lights.SetIntensity(0.5f);
        // Passing true includes inactive objects, so the template's lights are found even if it is
        // switched off.
        Assert.All(template.GetComponentInChildren<ShopLights>(true)!.lights, l => Assert.Equal(1f, l.intensity));
        Assert.NotNull(copy.transform.Find(ShopLayout.PlayerSpawn.Path));
    }

    /// <summary>
    /// Needs no world: ApplyLook writes straight into the settings object it is given.
    /// </summary>
    [Fact]
    public void Look_sets_the_sky_exposure_the_day_clock_starts_from()
    {
        var settings = new RenderSettings();
        EnvironmentBuilder.ApplyLook(settings);
        Assert.Equal(1.2f, settings.skybox.GetFloat("_Exposure"));
        Assert.True(settings.skybox.color.b > settings.skybox.color.r);
    }

    /// <summary>
    /// Reads colours and heights back from the drawn plan at known world positions, so it tests
    /// what was built and not just the layout figures.
    /// </summary>
    [Fact]
    public void Top_down_plan_shows_floors_an_open_entrance_and_solid_walls()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build();
        var view = RenderPlan(root);
        var wood = view.PixelAt(ShopLayout.StartingRackWorld());
        // Wood is recognised by its warm order, red over green over blue; concrete below by red
        // and blue being nearly equal.
        Assert.True(wood.r > wood.g && wood.g > wood.b, "the sales floor should read as wood: " + wood);
        var concrete = view.PixelAt(ShopLayout.StoreRoom.Center);
        Assert.True(MathF.Abs(concrete.r - concrete.b) < 0.08f, "the store room floor should read as concrete: " + concrete);
        var road = view.PixelAt(new Vector3(-20f, 0, 11f));
        var pavement = view.PixelAt(new Vector3(-20f, 0, 6.5f));
        Assert.True(Luma(road) < Luma(pavement) - 0.2f, "the road should be darker than the pavement");
        // Along the facade line: floor level in the entrance, wall in the piers, sill height under the windows.
        Assert.InRange(view.HeightAt(new Vector3(-30f, 0, 4.1f)), -0.01f, 0.05f);
        Assert.InRange(view.HeightAt(new Vector3(-30.9f, 0, 4.1f)), -0.01f, 0.05f);
        // Solid wall reads 1.2 in the plan, here beside the entrance and again next to the
        // store-room doorway.
        Assert.Equal(1.2f, view.HeightAt(new Vector3(-31.65f, 0, 4.1f)), 3);
        Assert.InRange(view.HeightAt(new Vector3(-37f, 0, 4.1f)), 0.4f, 1.2f);
        // The store-room doorway is open, the hall's side wall beside it is not.
        Assert.InRange(view.HeightAt(new Vector3(-23.9f, 0, -6.5f)), -0.01f, 0.05f);
        Assert.Equal(1.2f, view.HeightAt(new Vector3(-23.9f, 0, -9f)), 3);
        // Section floor is built behind the back wall, ready for the wall to move.
        var behind = view.PixelAt(new Vector3(-34f, 0, ShopLayout.BackWallZ(3)));
        Assert.True(behind.r > behind.g && behind.g > behind.b);

        // The picture is written only on request, so a normal run leaves the repository untouched.
        // The overlay comes after all checks because it paints over the pixels they read.
        if (System.Environment.GetEnvironmentVariable("RACKSIDE_WRITE_PREVIEW") == "1")
        {
            Overlay(view);
            view.SavePng(Path.Combine(RepoRoot(), "docs", "screenshots", "layout-topdown.png"));
        }
    }

    /// <summary>
    /// Brightness as the eye weighs it, with green counting most. The weights add up to 1, so a
    /// grey of 0.5 gives 0.5.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    internal static TopDownPreview RenderPlan(GameObject root)
    {
        var view = new TopDownPreview(-48f, -12f, -50f, 22f, 14f);
        int drawn = view.Draw(root, Overhead);
        // Catches an empty drawing here, before the pixel checks fail with less helpful messages.
        Assert.True(drawn > 200, "only " + drawn + " triangles reached the picture");
        return view;
    }

    /// <summary>Marks the named spots and reserved floor over the plan, so the picture can be read against docs/layout.md.</summary>
    private static void Overlay(TopDownPreview view)
    {
        view.Outline(ShopLayout.ShopTrigger.Footprint, new Color(0.2f, 0.9f, 0.3f));
        view.Outline(ShopLayout.DropClearArea, new Color(1f, 0.5f, 0.1f));
        view.Outline(ShopLayout.FittingRoomCorner, new Color(0.8f, 0.3f, 0.9f));
        view.Outline(ShopLayout.CounterVolume.Footprint, new Color(0.9f, 0.2f, 0.2f));
        view.Outline(ShopLayout.SalesFloor, new Color(0.3f, 0.7f, 1f));
        foreach (var p in ShopLayout.AllPoints)
        {
            // Box places are skipped; the first twelve drop positions are marked further down
            // instead.
            if (p.Path.Contains("BoxPlace", StringComparison.Ordinal)) continue;
            view.Dot(p.Position, 2.5f, new Color(0.9f, 0.1f, 0.1f));
        }
        foreach (var q in ShopLayout.QueuePoints) view.Dot(q.Position, 2.5f, new Color(1f, 0.9f, 0.1f));
        view.Dot(ShopLayout.PlayerSpawn.Position, 4f, new Color(0.1f, 0.5f, 1f));
        // A smaller dot 0.8 m ahead of the spawn shows which way the player faces.
        view.Dot(ShopLayout.PlayerSpawn.Position + ShopLayout.PlayerSpawn.Forward * 0.8f, 2f, new Color(0.1f, 0.5f, 1f));
        view.Dot(ShopLayout.StartingRackWorld(), 4f, new Color(1f, 0.3f, 0.7f));
        for (int i = 0; i < 12; i++) view.Dot(ShopLayout.DropBoxPosition(i), 2f, new Color(1f, 0.6f, 0.2f));
        view.ScaleBar(20, view.Height - 20, 5);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder the tests run in until one holds Rackside.sln. At the top of the
        // drive Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rackside.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Rackside.sln not found above " + AppContext.BaseDirectory);
    }
}
