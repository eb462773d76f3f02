using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// One random edit of a test world's objects, for the tests whose indexes must answer as a walk of the scenes would
/// after any edit: switch on or off, reorder, reparent, destroy, keep across loads, copy, grow a subtree, or one of
/// the test's own edits.
/// </summary>
internal static class RandomWorldEdit
{
    /// <param name="all">Every object the test made; copies are added.</param>
    /// <param name="make">Grows a new object under the given parent.</param>
    /// <param name="mayUnparent">Whether a reparent may also move an object to the scene's root.</param>
    /// <param name="own">The test's own edits of the chosen object.</param>
    public static void Apply(List<GameObject> all, Func<Transform, GameObject> make, bool mayUnparent, params Action<GameObject>[] own)
    {
        var live = all.Where(g => g != null).ToList();
        var go = live[Rng.Range(0, live.Count)];
        int pick = Rng.Range(0, 7 + own.Length);
        switch (pick)
        {
            case 0:
                go.SetActive(!go.activeSelf);
                break;
            case 1:
                go.transform.SetSiblingIndex(Rng.Range(0, 4));
                break;
            case 2:
                var to = live[Rng.Range(0, live.Count)];
                if (!to.transform.IsChildOf(go.transform)) go.transform.SetParent(mayUnparent && Rng.Range(0, 4) == 0 ? null : to.transform, false);
                break;
            case 3:
                EngineObject.Destroy(go);
                break;
            case 4:
                if (go.transform.parent == null) EngineObject.DontDestroyOnLoad(go);
                break;
            case 5:
                // A spawned copy of a subtree: its objects join the indexes in one go.
                all.Add(EngineObject.Instantiate(go, go.transform.parent));
                break;
            case 6:
                make(go.transform);
                break;
            default:
                own[pick - 7](go);
                break;
        }
    }
}
