using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Bench;

/// <summary>A behaviour with a trivial Update, the cheapest thing the frame loop can call.</summary>
public sealed class Spinner : Component
{
    public float angle;

    protected override void Update() => angle += Time.deltaTime;
}

/// <summary>Sits in one long wait: the scheduler must skip it cheaply every frame.</summary>
public sealed class LongWaiter : Component
{
    protected override void Start() => StartCoroutine(Wait());

    private static IEnumerator Wait()
    {
        yield return new WaitForSeconds(1000f);
    }
}

/// <summary>Waits on a condition that never holds: the scheduler checks it every frame.</summary>
public sealed class NeverWaiter : Component
{
    private static readonly Func<bool> Never = static () => false;

    protected override void Start() => StartCoroutine(Wait());

    private static IEnumerator Wait()
    {
        yield return new WaitUntil(Never);
    }
}

/// <summary>Walks its agent between two ends of the floor and feeds the walking speed to its animator.</summary>
public sealed class Pacer : Component
{
    public Vector3 a;
    public Vector3 b;
    private bool _toB;
    private NavMeshAgent _agent = null!;
    private Animator _anim = null!;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>()!;
        _anim = GetComponent<Animator>()!;
        _agent.SetDestination(b);
        _toB = true;
    }

    protected override void Update()
    {
        _anim.SetFloat("Speed", _agent.velocity.Length());
        if (_agent.remainingDistance > 0.3f) return;
        _toB = !_toB;
        _agent.SetDestination(_toB ? b : a);
    }
}

/// <summary>Builds the scenes the engine frame benchmarks and the allocation probe run.</summary>
public static class EngineScenes
{
    public static GameHost StartHost()
    {
        Log.WriteToStandardError = false;
        Screen.Reset();
        return GameHost.Start(new GameHostOptions { DataFolder = "", Seed = 3 });
    }

    /// <summary>1,000 updating components spread over a shallow tree, and 200 idle routines.</summary>
    public static void AddBehaviours(int active = 1000, int longWaits = 100, int conditionWaits = 100)
    {
        var root = new GameObject("Behaviours");
        for (int g = 0; g < active / 10; g++)
        {
            var group = new GameObject("Group" + g);
            group.transform.SetParent(root.transform, false);
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("Spinner" + i);
                go.transform.SetParent(group.transform, false);
                go.AddComponent<Spinner>();
            }
        }
        for (int i = 0; i < longWaits; i++) new GameObject("Long" + i).AddComponent<LongWaiter>();
        for (int i = 0; i < conditionWaits; i++) new GameObject("Never" + i).AddComponent<NeverWaiter>();
    }

    /// <summary>A 40 x 30 m floor with a row of racks, 12 walking people with two-state animators, a looping sound.</summary>
    public static void AddCharacters()
    {
        var floor = new GameObject("ShopFloor").AddComponent<NavSurface>();
        floor.size = new Vector2(40f, 30f);
        for (int i = 0; i < 6; i++)
        {
            var rack = new GameObject("Rack" + i);
            rack.transform.position = new Vector3(-15f + i * 6f, 0.8f, 0f);
            rack.AddComponent<NavObstacle>().size = new Vector3(3.5f, 1.6f, 1.2f);
        }
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Customer" + i);
            go.transform.position = new Vector3(-16f + i * 2.8f, 0, -12f);
            go.AddComponent<NavMeshAgent>();
            var anim = go.AddComponent<Animator>();
            anim.AddState(0, "Idle", 1f, true);
            anim.AddState(0, "Walk", 0.8f, true);
            anim.AddTransition(0, "Idle", "Walk", AnimatorCondition.FloatGreater("Speed", 0.1f));
            anim.AddTransition(0, "Walk", "Idle", AnimatorCondition.FloatLess("Speed", 0.1f));
            var p = go.AddComponent<Pacer>();
            p.a = go.transform.position;
            p.b = new Vector3(16f - i * 2.8f, 0, 12f);
        }
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = AudioClip.Create("Tone", new float[4410], 44100);
        music.loop = true;
        music.Play();
    }

    /// <summary>A floor with 100 boxes on it and a trigger zone; run the host a few seconds after this so they settle.</summary>
    /// <summary>A fresh headless world holding the resting scene of the physics benchmarks (100 boxes).</summary>
    public static GameHost StartWithRestingBodies()
    {
        Log.WriteToStandardError = false;
        var host = GameHost.Start(new GameHostOptions { DataFolder = "", Seed = 1 });
        // The same resting scene the frame benchmarks use: a floor, 100 boxes and a till zone over a few of them.
        AddRestingBodies(100);
        return host;
    }

    public static void AddRestingBodies(int count = 100)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(-6f, 0.5f, -6f);
        var zc = zone.AddComponent<BoxCollider>();
        zc.size = new Vector3(4, 1, 4);
        zc.isTrigger = true;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Box" + i);
            go.transform.position = new Vector3((i % 10) * 1.5f - 7f, 0.3f, (i / 10) * 1.5f - 7f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            go.AddComponent<Rigidbody>().mass = 2f;
        }
    }

    /// <summary>
    /// A canvas of 211 elements: a top bar, a vertical list of 20 rows (each a button with an icon and two
    /// labels), a grid of 60 labelled tiles and a full panel behind them, so layout groups and nested hits are both exercised.
    /// </summary>
    public static Canvas AddCanvas()
    {
        var cgo = new GameObject("Canvas", rectTransform: true);
        var canvas = cgo.AddComponent<Canvas>();
        var back = Stretch(cgo.transform, "Back");
        back.gameObject.AddComponent<Image>();

        var list = Box(cgo.transform, "List", 40, 120, 600, 900);
        var vlg = list.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = 4;
        for (int i = 0; i < 20; i++)
        {
            var row = new GameObject("Row" + i, rectTransform: true);
            row.transform.SetParent(list, false);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var label = Box(row.transform, "Label", 60, 5, 400, 30).gameObject.AddComponent<Text>();
            label.text = "Item " + i;
            Box(row.transform, "Icon", 5, 5, 40, 30).gameObject.AddComponent<Image>();
            Box(row.transform, "Price", 470, 5, 100, 30).gameObject.AddComponent<Text>().text = "$" + (i * 3);
        }

        var grid = Box(cgo.transform, "Grid", 700, 120, 1100, 800);
        var glg = grid.gameObject.AddComponent<GridLayoutGroup>();
        glg.cellSize = new Vector2(100, 100);
        glg.spacing = new Vector2(8, 8);
        for (int i = 0; i < 60; i++)
        {
            var tile = new GameObject("Tile" + i, rectTransform: true);
            tile.transform.SetParent(grid, false);
            tile.AddComponent<Image>();
            tile.AddComponent<Button>();
            Box(tile.transform, "Tag", 5, 70, 90, 25).gameObject.AddComponent<Text>().text = "T" + i;
        }

        var bar = Box(cgo.transform, "TopBar", 0, 0, 1920, 100);
        bar.gameObject.AddComponent<Image>();
        for (int i = 0; i < 6; i++)
        {
            var t = Box(bar, "Stat" + i, 20 + i * 300, 20, 280, 60);
            t.gameObject.AddComponent<Text>().text = "<color=#ffcc00>Stat</color> " + i;
        }
        return canvas;
    }

    public static int CountElements(Canvas canvas)
    {
        int n = 0;
        Count(canvas.transform, ref n);
        return n;
    }

    private static void Count(Transform t, ref int n)
    {
        n++;
        for (int i = 0; i < t.childCount; i++) Count(t.GetChild(i), ref n);
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.SetAnchorsStretch();
        return go.rectTransform!;
    }

    private static RectTransform Box(Transform parent, string name, float left, float top, float width, float height)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.SetTopLeft(left, top, width, height);
        return go.rectTransform!;
    }

    /// <summary>Pointer positions that sweep over the list, the grid and empty spots in turn.</summary>
    public static Vector2 PointerAt(int frame)
    {
        int k = frame % 64;
        float x = 60 + (k * 29) % 1800;
        float y = 130 + (k * 53) % 880;
        return new Vector2(x, y);
    }
}
