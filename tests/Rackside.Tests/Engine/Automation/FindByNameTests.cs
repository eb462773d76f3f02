using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// Finding a panel object by name or path looks only at objects with a rect, yet must answer as a walk of the
/// loaded scenes would: roots in order, each tree depth first, the first active match, else the first inactive one.
/// </summary>
[Collection(WorldCollection.Name)]
public class FindByNameTests
{
    // The walk itself, as the answer is defined.
    private static GameObject? Walk(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        GameObject? inactive = null;
        GameObject? Search(Transform t)
        {
            var go = t.gameObject;
            if (!go.IsDestroyed && t is RectTransform && Ends(t, parts))
            {
                if (go.activeInHierarchy) return go;
                inactive ??= go;
            }
            for (int i = 0; i < t.childCount; i++)
            {
                var f = Search(t.GetChild(i));
                if (f is not null) return f;
            }
            return null;
        }
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                var found = Search(root.transform);
                if (found is not null) return found;
            }
        }
        return inactive;
    }

    private static bool Ends(Transform t, string[] parts)
    {
        Transform? x = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (x is null || x.gameObject.name != parts[i]) return false;
            x = x.parent;
        }
        return true;
    }

    private static readonly string[] Names = ["Panel", "Button", "Label", "Later", "Row"];
    private static readonly string[] Queries = ["Panel", "Button", "Label", "Later", "Row", "Panel/Button", "Row/Label", "Panel/Row/Later", "Missing", "Button/Button"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_query_answers_as_a_walk_of_the_scenes_would_through_edits_of_the_tree(int seed)
    {
        using var w = TestWorld.Create(seed);
        var all = new List<GameObject>();
        GameObject Make(Transform? parent)
        {
            // A few plain objects in between: a rect can sit under a non-rect and the other way round.
            bool rect = Rng.Range(0, 5) != 0;
            var go = new GameObject(Names[Rng.Range(0, Names.Length)], rect);
            if (parent != null) go.transform.SetParent(parent, false);
            all.Add(go);
            return go;
        }
        for (int r = 0; r < 6; r++)
        {
            var root = Make(null);
            for (int i = 0; i < 5; i++)
            {
                var a = Make(root.transform);
                for (int j = 0; j < 3; j++) Make(a.transform);
            }
        }
        void Check(string when)
        {
            foreach (var q in Queries)
            {
                var expected = Walk(q);
                var found = UiAutomation.Find(q);
                Assert.True(ReferenceEquals(expected, found), $"{when}: '{q}' found {Describe(found)}, the walk meets {Describe(expected)} first");
            }
        }
        Check("as built");
        for (int round = 0; round < 40; round++)
        {
            RandomWorldEdit.Apply(all, t => Make(t), false, go => go.name = Names[Rng.Range(0, Names.Length)]);
            Check("after edit " + round + " (same frame)");
            w.Step();
            Check("after edit " + round);
        }
    }

    private static string Describe(GameObject? go) => go is null ? "nothing" : UiQuery.PathOf(go.transform) + (go.activeInHierarchy ? "" : " (inactive)");
}
