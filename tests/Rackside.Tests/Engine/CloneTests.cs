/*
 * Checks how spawning copies a component's fields: what is duplicated, what is pointed at the
 * copy's own objects, what stays shared and what is reset. Spawn registers a builder that fills a
 * Kinds component with one or more examples of each case, then returns the template, a copy made
 * from it and an object outside both. The first test compares template and copy one kind of field
 * at a time. The second makes further copies, one of them from a live copy, and checks that they
 * stay apart. Both need a live TestWorld, created before Spawn is called.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>What a spawned copy holds in each kind of field, against the template it came from.</summary>
[Collection(WorldCollection.Name)]
public class CloneTests
{
    /// <summary>
    /// Marked as a shared asset, so template and copy are expected to hold the same instance.
    /// </summary>
    private sealed class Look : ISharedAsset
    {
    }

    /// <summary>
    /// Serializable, so it is copied by value: the copy gets its own Record, and the Transform
    /// references in it are moved over to the copy's tree.
    /// </summary>
    [Serializable]
    private sealed class Record
    {
        public Transform? where;
        public List<Transform> many = new();
        public string label = "";
        public int count;
    }

    private interface IThing
    {
    }

    /// <summary>
    /// Neither a component, a shared asset nor serializable, so the copy keeps the template's
    /// reference to it.
    /// </summary>
    private sealed class Thing : IThing
    {
    }

    private sealed class Kinds : Component
    {
        public Transform? inner;
        public Transform? outside;
        public Kinds? self;
        public Component? innerAsBase;
        public object? innerAsObject;
        public List<Transform> innerList = new();
        public List<int> numbers = new();
        public int[] numberArray = Array.Empty<int>();
        public Transform[] innerArray = Array.Empty<Transform>();
        public Record record = new();
        public Record[] records = Array.Empty<Record>();
        public List<Record> recordList = new();
        public Look? look;
        public IThing? thing;
        public Action? ownHandler;
        public Action? outsideHandler;
        public string text = "";
        public readonly int fixedNumber = 5;
        public readonly List<Transform> fixedList = new();
        public int plainNumber;
        /// <summary>
        /// The marked fields have no initialiser, so in a copy they are expected at their defaults,
        /// 0 and null, whatever the template holds.
        /// </summary>
        [NotCloned] public int counter;
        [NotCloned] public Transform? remembered;
        [NotCloned] public List<int>? scratch;

        /// <summary>
        /// Empty because the tests look at the Target of a delegate made from it and do not call
        /// it.
        /// </summary>
        public void Hello()
        {
        }
    }

    private sealed class Listener : Component
    {
        public void Heard()
        {
        }
    }

    private const string Path = "Test/Kinds";

    /// <summary>
    /// Gives back the template, its first copy and the outside object. The tree is Root, Inner,
    /// Deep, one child at each level, so callers reach the parts with GetChild(0).
    /// </summary>
    private static (Kinds template, Kinds copy, GameObject outside) Spawn(TestWorld w)
    {
        // Made outside the builder and captured by it, so these instances are known to lie outside
        // the template's tree.
        var outside = new GameObject("Outside");
        var listener = outside.AddComponent<Listener>();
        var look = new Look();
        var thing = new Thing();
        Resources.Register(Path, () =>
        {
            var root = new GameObject("Root");
            var inner = new GameObject("Inner");
            inner.transform.SetParent(root.transform, false);
            var deep = new GameObject("Deep");
            deep.transform.SetParent(inner.transform, false);
            var k = root.AddComponent<Kinds>();
            k.inner = inner.transform;
            k.outside = outside.transform;
            k.self = k;
            k.innerAsBase = deep.transform;
            k.innerAsObject = inner.transform;
            k.innerList.Add(inner.transform);
            // One list holds both an inner and an outer reference, so the copy must decide item by
            // item which to replace.
            k.innerList.Add(outside.transform);
            k.numbers.AddRange(new[] { 3, 1, 2 });
            k.numberArray = new[] { 7, 8 };
            k.innerArray = new[] { deep.transform, outside.transform };
            k.record = new Record { where = deep.transform, label = "shelf", count = 4 };
            k.record.many.Add(inner.transform);
            k.records = new[] { new Record { where = inner.transform } };
            k.recordList.Add(new Record { where = deep.transform });
            k.look = look;
            k.thing = thing;
            k.ownHandler = k.Hello;
            k.outsideHandler = listener.Heard;
            k.text = "words";
            k.fixedList.Add(inner.transform);
            k.plainNumber = 42;
            k.counter = 9;
            k.remembered = inner.transform;
            k.scratch = new List<int> { 1 };
            return root;
        });
        // Load gives the template itself and Spawn a copy of it; the check that they differ keeps
        // the later comparisons from passing on one object.
        var template = Resources.Load(Path)!.GetComponent<Kinds>()!;
        var copy = Resources.Spawn(Path)!.GetComponent<Kinds>()!;
        Assert.NotSame(template, copy);
        return (template, copy, outside);
    }

    /// <summary>
    /// The strings choose a case in the switch below and also name it in the test results, so the
    /// two sets have to match.
    /// </summary>
    [Theory]
    [InlineData("reference to an object inside the template")]
    [InlineData("reference to an object outside the template")]
    [InlineData("reference to itself")]
    [InlineData("inside reference held as a base type or as object")]
    [InlineData("list of references")]
    [InlineData("list and array of numbers")]
    [InlineData("array of references")]
    [InlineData("serializable record and records in arrays and lists")]
    [InlineData("shared asset and plain object")]
    [InlineData("handlers")]
    [InlineData("text and numbers")]
    [InlineData("read-only fields")]
    [InlineData("fields marked not cloned")]
    public void A_spawned_copy_holds_each_kind_of_field_as_a_template_copy_should(string kind)
    {
        using var w = TestWorld.Create();
        var (t, c, outside) = Spawn(w);
        var root = c.transform;
        var inner = root.GetChild(0);
        var deep = inner.GetChild(0);
        switch (kind)
        {
            case "reference to an object inside the template":
                Assert.Same(inner, c.inner);
                // The template must still point at its own child after the copy was made.
                Assert.Same(t.transform.GetChild(0), t.inner);
                break;
            case "reference to an object outside the template":
                Assert.Same(outside.transform, c.outside);
                break;
            case "reference to itself":
                Assert.Same(c, c.self);
                break;
            // The declared type is Component or object, so the choice has to go by the object that
            // is held and not by the type of the field.
            case "inside reference held as a base type or as object":
                Assert.Same(deep, c.innerAsBase);
                Assert.Same(inner, c.innerAsObject);
                break;
            case "list of references":
                Assert.NotSame(t.innerList, c.innerList);
                Assert.Equal(new[] { inner, outside.transform }, c.innerList);
                // The items were replaced in the copy's list, not in the template's.
                Assert.Equal(new[] { t.inner!, outside.transform }, t.innerList);
                break;
            case "list and array of numbers":
                Assert.NotSame(t.numbers, c.numbers);
                Assert.Equal(new[] { 3, 1, 2 }, c.numbers);
                Assert.NotSame(t.numberArray, c.numberArray);
                Assert.Equal(new[] { 7, 8 }, c.numberArray);
                // A change to the copy must not reach the template, whose list still has its three
                // numbers.
                c.numbers.Add(5);
                Assert.Equal(3, t.numbers.Count);
                break;
            case "array of references":
                Assert.NotSame(t.innerArray, c.innerArray);
                Assert.Equal(new[] { deep, outside.transform }, c.innerArray);
                break;
            // References are followed through the record into its own list, and through arrays and
            // lists of records.
            case "serializable record and records in arrays and lists":
                Assert.NotSame(t.record, c.record);
                Assert.Same(deep, c.record.where);
                Assert.Equal(new[] { inner }, c.record.many);
                Assert.NotSame(t.record.many, c.record.many);
                Assert.Equal("shelf", c.record.label);
                Assert.Equal(4, c.record.count);
                Assert.NotSame(t.records[0], c.records[0]);
                Assert.Same(inner, c.records[0].where);
                Assert.NotSame(t.recordList[0], c.recordList[0]);
                Assert.Same(deep, c.recordList[0].where);
                break;
            case "shared asset and plain object":
                Assert.Same(t.look, c.look);
                Assert.Same(t.thing, c.thing);
                break;
            case "handlers":
                // A handler bound to the template's own method is bound again to the copy.
                // Otherwise a call on the copy would run on the template.
                Assert.Same(c, c.ownHandler!.Target);
                Assert.Same(t, t.ownHandler!.Target);
                // The listener lies outside the tree, so its handler keeps its target.
                Assert.Same(outside.GetComponent<Listener>(), c.outsideHandler!.Target);
                break;
            case "text and numbers":
                Assert.Equal("words", c.text);
                Assert.Equal(42, c.plainNumber);
                break;
            case "read-only fields":
                Assert.Equal(5, c.fixedNumber);
                // Being readonly does not exempt a list: the copy has its own, with its items
                // pointing into its own tree.
                Assert.NotSame(t.fixedList, c.fixedList);
                Assert.Equal(new[] { inner }, c.fixedList);
                break;
            case "fields marked not cloned":
                Assert.Equal(0, c.counter);
                Assert.Null(c.remembered);
                Assert.Null(c.scratch);
                // The template keeps its values, so the reset applies to the copy alone.
                Assert.Equal(9, t.counter);
                Assert.Same(t.inner, t.remembered);
                break;
            default:
                // Makes a row without a matching case fail instead of passing with nothing
                // checked.
                throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void Copies_spawned_one_after_another_and_from_a_live_copy_share_nothing_of_each_other()
    {
        using var w = TestWorld.Create();
        var (t, first, _) = Spawn(w);
        var second = Resources.Spawn(Path)!.GetComponent<Kinds>()!;
        // Cloned from a spawned copy rather than from the template, so its references have to move
        // from the first copy's tree to its own.
        var third = EngineObject.Instantiate(first.gameObject).GetComponent<Kinds>()!;
        var all = new[] { t, first, second, third };
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Same(all[i].transform.GetChild(0), all[i].inner);
            Assert.Same(all[i], all[i].ownHandler!.Target);
            // Starting at i + 1 compares each pair once: six pairs for the four objects.
            for (int j = i + 1; j < all.Length; j++)
            {
                Assert.NotSame(all[i].innerList, all[j].innerList);
                Assert.NotSame(all[i].record, all[j].record);
                Assert.NotSame(all[i].record.many, all[j].record.many);
            }
        }
        // A live copy's run-time state is not handed on either.
        first.counter = 3;
        // The source holds 3 here, so a 0 shows a reset rather than a value that was never set.
        Assert.Equal(0, EngineObject.Instantiate(first).counter);
        // A clone's name is its source's name plus "(Clone)", and the source here was already
        // "Root(Clone)".
        Assert.Equal("Root(Clone)(Clone)", third.name);
    }
}
