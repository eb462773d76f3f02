using Rackside.Desktop.Rendering;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Demo;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Tests.Desktop;

/// <summary>
/// What the renderer readies when a scene loads or a template is built (meshes, pictures, lamp counts): once the
/// stocked shop is laid out, nothing its shoppers, stock and street show afterwards is new to it, so no frame that
/// first sees something uploads or allocates for it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SceneLayoutTests
{
    [Fact]
    public void Everything_the_stocked_shop_shows_while_its_shoppers_walk_and_buy_was_readied_when_it_was_laid_out()
    {
        using var host = TestWorld.Game(5, "", GameScenes.Gameplay);
        host.Steps(3);
        Assert.True(Scenarios.Run("stocked-shop-20", host));
        host.RunFor(StockedShop.SettleSeconds + 3f);
        var layout = new SceneLayout();
        layout.Gather(host.Runtime);
        Assert.True(layout.Renderers > 1000, "the laid-out shop has " + layout.Renderers + " renderers");
        Assert.True(layout.Lamps > 0);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var textures = new HashSet<Rackside.Engine.Rendering.Texture2D>(layout.Textures, ReferenceEqualityComparer.Instance);
        void Check(EMesh? m, string owner)
        {
            if (m is not null && m.vertices.Length > 0 && !layout.Copies.ContainsKey(m) && !layout.TemplateCopies.ContainsKey(m)) missing.Add(m.name + " (" + owner + ")");
        }
        // A minute of the shop at the window's frame length: shoppers take shirts, queue, pay and leave with bags.
        for (int frame = 0; frame < 1800; frame++)
        {
            host.Step(1f / 30f);
            // As the renderer does before each draw.
            if (layout.Stale(host.Runtime)) layout.Gather(host.Runtime);
            if (frame % 5 != 0) continue;
            foreach (var r in host.Runtime.Rendering.Renderers)
            {
                if (!r.gameObject.activeInHierarchy) continue;
                Check(r.mesh, r.transform.parent != null ? r.transform.parent.name : r.name);
                Check(r.mesh?.lowDetail, r.transform.parent != null ? r.transform.parent.name : r.name);
                var tex = r.sharedMaterial?.mainTexture;
                if (GpuCache.Usable(tex) && !textures.Contains(tex)) missing.Add("picture " + tex.name + " (" + r.name + ")");
            }
        }
        Assert.Empty(missing);
        // Every shopper waiting in the street is part of the scene, so their meshes go up with it.
        foreach (var ai in EngineObject.FindObjectsOfType<CustomerAI>())
        {
            foreach (var r in ai.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.mesh is { } m && m.vertices.Length > 0) Assert.True(layout.Copies.ContainsKey(m), m.name + " of " + ai.name + " is not uploaded with the scene");
            }
        }
    }
}
