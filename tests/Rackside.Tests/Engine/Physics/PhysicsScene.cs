/*
 * Puts together the objects that the physics tests share and records what they hear. Box is the
 * base for floors and bodies and takes a centre and full edge lengths; without the Rigidbody that
 * Body adds, its object is static. The character is built separately, with its origin at the feet.
 * Tests call the builders after creating their TestWorld.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>Small builders for physics scenes, and a component that writes down every notification it hears.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A 40 × 1 × 40 slab whose top face is at y = 0.</summary>
    public static GameObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// The body falls under gravity unless the test then sets isKinematic or clears useGravity.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static CharacterController Player(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = new GameObject("Player");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        // Raises the capsule by half its height so that its bottom is at the transform's position:
        // a height of 1.8 puts the centre at 0.9.
        cc.center = new Vector3(0, height / 2f, 0);
        cc.stepOffset = 0.3f;
        cc.skinWidth = 0.02f;
        return cc;
    }

    /// <summary>Lets the controller settle onto the ground under gravity-like pushes.</summary>
    public static void Settle(TestWorld w, CharacterController cc, int frames = 10)
    {
        // With the default ten frames this asks for 0.5 m of downward travel in all.
        for (int i = 0; i < frames; i++)
        {
            cc.Move(new Vector3(0, -0.05f, 0));
            w.Step();
        }
    }
}

internal sealed class Listener : Component
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Matching by prefix lets "hit:Crowd" count hits by Crowd0, Crowd1 and so on. It also means
    /// that "enter:Crate" would count an object named Crate2.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.name);
    protected override void OnCollisionEnter(Collider other) => Events.Add("hit:" + other.name);
}
