/*
 * Compares the engine's component searches with Walk, a plain traversal of the loaded scenes that
 * serves as the reference answer. The test builds a forest of objects with Make, then alternates
 * calls to RandomWorldEdit with frame steps, and Check compares count, order and identity after
 * both. Prober makes the same comparison from inside OnDisable and leaves its failures in a static
 * list, which Check expects to be empty.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// A search of the world for a kind of component answers as a walk of the loaded scenes would (roots in order,
/// each object's components before its children's), whether the kind is rare or common, through edits of the world.
/// </summary>
[Collection(WorldCollection.Name)]
public class FindObjectsTests
{
    /// <summary>
    /// Carried by Rare, by RareChild through inheritance and by Prober, so a search for it has to
    /// merge unrelated component types in walk order.
    /// </summary>
    private interface IMarked
    {
    }

    private class Rare : Component, IMarked
    {
    }

    /// <summary>
    /// A search for Rare must return these too, while a search for RareChild must leave plain Rares
    /// out.
    /// </summary>
    private sealed class RareChild : Rare
    {
    }

    private sealed class Common : Component
    {
    }

    /// <summary>Searches from inside a switch-off, while it is still reaching the children below.</summary>
    private sealed class Prober : Component, IMarked
    {
        /// <summary>
        /// Failures are collected here and asserted in Check, in the test's own body. The list is
        /// static and outlives a world, so the test clears it before each seed's run.
        /// </summary>
        public static readonly List<string> Mismatches = new();

        protected override void OnDisable()
        {
            // The search without an argument is held to the walk of active objects only.
            if (!Same(Walk<Rare>(false), EngineObject.FindObjectsOfType<Rare>())) Mismatches.Add("Rare in " + name + "'s switch-off");
            if (!Same(Walk<IMarked>(false), EngineObject.FindObjectsOfType<IMarked>())) Mismatches.Add("IMarked in " + name + "'s switch-off");
        }
    }

    /// <summary>
    /// The constraint is class, not Component, so that an interface such as IMarked can be asked
    /// for.
    /// </summary>
    private static List<T> Walk<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        void Visit(GameObject go)
        {
            // Returning here skips the whole subtree, which loses nothing: below an inactive
            // object nothing is active in the hierarchy.
            if (!includeInactive && !go.activeInHierarchy) return;
            foreach (var c in go.Components)
            {
                if (c is T t && !c.IsDestroyed) found.Add(t);
            }
            for (int i = 0; i < go.transform.childCount; i++) Visit(go.transform.GetChild(i).gameObject);
        }
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            foreach (var root in scene.Roots.ToArray()) Visit(root);
        }
        return found;
    }

    /// <summary>
    /// The counts are compared first because Zip stops at the shorter list: without that, a list of
    /// two would match a list holding only the first of them.
    /// </summary>
    private static bool Same<T>(List<T> a, List<T> b) where T : class => a.Count == b.Count && a.Zip(b).All(p => ReferenceEquals(p.First, p.Second));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_search_answers_as_the_walk_would_through_edits_of_the_world(int seed)
    {
        using var w = TestWorld.Create(seed);
        Prober.Mismatches.Clear();
        // One spawn adds to each kind searched for: two answers for Rare (the root's and the
        // child's RareChild), one for RareChild, three for IMarked and one for Common.
        Resources.Register("Test/Rares", () =>
        {
            var root = new GameObject("Rares");
            root.AddComponent<Rare>();
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<RareChild>();
            child.AddComponent<Common>();
            child.AddComponent<Prober>();
            return root;
        });
        var all = new List<GameObject>();
        GameObject Make(Transform? parent)
        {
            var go = new GameObject("Object");
            if (parent != null) go.transform.SetParent(parent, false);
            // A draw without a case adds none of the rare kinds, so such an object carries only
            // Commons.
            switch (Rng.Range(0, 6))
            {
                case 0:
                    go.AddComponent<Rare>();
                    break;
                case 1:
                    // Two matches for Rare on one object, the derived one first, so the order of
                    // components within an object is tested as well.
                    go.AddComponent<RareChild>();
                    go.AddComponent<Rare>();
                    break;
                case 2:
                    go.AddComponent<Prober>();
                    break;
            }
            // Enough of the common kind that its search walks the scenes.
            for (int i = 0; i < 3; i++) go.AddComponent<Common>();
            all.Add(go);
            return go;
        }
        // Each root gets 4 children with 3 children each, so 5 * (1 + 4 + 12) = 85 objects, and
        // with three Commons on each, 255 Commons.
        for (int r = 0; r < 5; r++)
        {
            var root = Make(null);
            for (int i = 0; i < 4; i++)
            {
                var a = Make(root.transform);
                for (int j = 0; j < 3; j++) Make(a.transform);
            }
        }
        void Check(string when)
        {
            foreach (bool inactive in new[] { false, true })
            {
                Assert.True(Same(Walk<Rare>(inactive), EngineObject.FindObjectsOfType<Rare>(inactive)), when + ": Rare, inactive " + inactive);
                Assert.True(Same(Walk<RareChild>(inactive), EngineObject.FindObjectsOfType<RareChild>(inactive)), when + ": RareChild, inactive " + inactive);
                Assert.True(Same(Walk<IMarked>(inactive), EngineObject.FindObjectsOfType<IMarked>(inactive)), when + ": IMarked, inactive " + inactive);
                Assert.True(Same(Walk<Common>(inactive), EngineObject.FindObjectsOfType<Common>(inactive)), when + ": Common, inactive " + inactive);
                Assert.True(Same(Walk<Transform>(inactive), EngineObject.FindObjectsOfType<Transform>(inactive)), when + ": Transform, inactive " + inactive);
            }
            // With no active RareChild both sides must be null, which ReferenceEquals accepts as
            // equal.
            Assert.True(ReferenceEquals(Walk<RareChild>(false).FirstOrDefault(), EngineObject.FindObjectOfType<RareChild>()), when + ": first RareChild");
            Assert.Empty(Prober.Mismatches);
        }
        Check("as built");
        for (int round = 0; round < 60; round++)
        {
            // The callbacks let the edits create an object, swap a Rare out or a RareChild in, and
            // spawn the template. Make adds its object to the list itself, while a spawned root is
            // added here and its child is not listed.
            RandomWorldEdit.Apply(all, t => Make(t), true,
                go =>
                {
                    var rare = go.GetComponent<Rare>();
                    if (rare != null) EngineObject.Destroy(rare);
                    else go.AddComponent<RareChild>();
                },
                go => all.Add(Resources.Spawn("Test/Rares", Rng.Range(0, 2) == 0 ? null : go.transform)!));
            // Checked before the step as well, because Destroy takes effect only at the end of a
            // frame: until then a doomed object still belongs in the answer.
            Check("after edit " + round + " (same frame)");
            w.Step();
            Check("after edit " + round);
        }
        // The template store's objects are never found, and a rare kind's search still answers once there are none.
        var template = Resources.Load("Test/Rares")!.GetComponent<Rare>()!;
        // Inactive objects are included on purpose: a loaded template is inactive, so a search of
        // active ones would miss it for that reason alone.
        Assert.DoesNotContain(template, EngineObject.FindObjectsOfType<Rare>(true));
        // The comparison with null also drops objects that were destroyed earlier but are still in
        // the list. Only objects without a parent are destroyed directly.
        foreach (var go in all.Where(g => g != null && g.transform.parent == null).ToList()) EngineObject.Destroy(go);
        w.Step();
        Check("after clearing");
    }
}
