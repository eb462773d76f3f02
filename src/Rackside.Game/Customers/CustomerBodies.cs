using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The points of a built body that the customer's behaviour hangs things on.</summary>
public sealed class CustomerBodyPoints
{
    public Transform RightHand = null!;
    public Transform LeftHand = null!;
    public Transform BagPoint = null!;
    public Transform ThiefBagPoint = null!;
    public Transform CardHolder = null!;
    public Transform CashHolder = null!;
    public Transform HeadTop = null!;
    public bool IsMale;
}

/// <summary>
/// Makes a customer's body from the model kit: legs, torso, arms and head as separate parts so they can swing.
/// Everything else about a customer is built around the points this returns, not around the parts themselves.
/// </summary>
public static class CustomerBodies
{
    private static readonly Color[] Skins =
    {
        Color.FromBytes(0xF1, 0xC2, 0x9A), Color.FromBytes(0xC6, 0x8B, 0x5E), Color.FromBytes(0x8D, 0x55, 0x24),
        Color.FromBytes(0xE0, 0xAC, 0x69), Color.FromBytes(0x5C, 0x3A, 0x21), Color.FromBytes(0xFF, 0xDB, 0xB4),
    };

    private static readonly Color[] Tops =
    {
        Color.FromBytes(0x2E, 0x6F, 0xB5), Color.FromBytes(0xC0, 0x39, 0x2B), Color.FromBytes(0x27, 0xAE, 0x60),
        Color.FromBytes(0xF3, 0x9C, 0x12), Color.FromBytes(0x8E, 0x44, 0xAD), Color.FromBytes(0xEC, 0xF0, 0xF1),
        Color.FromBytes(0x16, 0xA0, 0x85), Color.FromBytes(0xD3, 0x54, 0x00), Color.FromBytes(0x34, 0x49, 0x5E),
        Color.FromBytes(0xE8, 0x43, 0x93), Color.FromBytes(0x7F, 0x8C, 0x8D), Color.FromBytes(0xF1, 0xC4, 0x0F),
    };

    private static readonly Color[] Bottoms =
    {
        Color.FromBytes(0x2C, 0x3E, 0x50), Color.FromBytes(0x3B, 0x5B, 0x8C), Color.FromBytes(0x5D, 0x4B, 0x3A),
        Color.FromBytes(0x22, 0x22, 0x22), Color.FromBytes(0x8B, 0x7D, 0x6B), Color.FromBytes(0x4A, 0x23, 0x5A),
    };

    private static readonly Color[] Hairs =
    {
        Color.FromBytes(0x2B, 0x1B, 0x10), Color.FromBytes(0x6B, 0x43, 0x26), Color.FromBytes(0xD9, 0xB3, 0x6C),
        Color.FromBytes(0x11, 0x11, 0x11), Color.FromBytes(0xA5, 0x3E, 0x1F), Color.FromBytes(0x9A, 0x9A, 0x9A),
    };

    private static readonly Color Shoe = Color.FromBytes(0x24, 0x20, 0x1E);

    /// <summary>Builds the body of template <paramref name="templateNumber"/> (1 …) under <paramref name="root"/>.</summary>
    public static CustomerBodyPoints Build(GameObject root, int templateNumber, bool isVip)
    {
        int n = Math.Max(0, templateNumber - 1);
        bool male = isVip || n % 2 == 0;
        float height = male ? 1.0f + (n % 3) * 0.03f : 0.95f + (n % 3) * 0.025f;
        float girth = 1f + (n % 4 == 3 ? 0.18f : 0f) - (n % 5 == 1 ? 0.06f : 0f);
        var skin = Skins[(n * 5 + 1) % Skins.Length];
        var top = isVip ? Color.FromBytes(0x1C, 0x1C, 0x22) : Tops[n % Tops.Length];
        var bottom = isVip ? Color.FromBytes(0x1C, 0x1C, 0x22) : Bottoms[(n * 7 + 2) % Bottoms.Length];
        var hair = Hairs[(n * 3) % Hairs.Length];
        bool skirt = !male && n % 4 == 1;

        float hip = 0.9f * height, shoulder = 1.42f * height, headY = 1.62f * height;
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);

        // Torso, neck and head in one mesh.
        var k = new ModelKit();
        float w = 0.2f * girth;
        k.Box(new Vector3(0, (hip + shoulder) * 0.5f, 0), new Vector3(w * 2f, shoulder - hip + 0.04f, 0.22f * girth), top);
        if (skirt) k.Cylinder(new Vector3(0, hip - 0.34f, 0), 0.26f, 0.19f, 0.38f, bottom, 10);
        else k.Box(new Vector3(0, hip - 0.02f, 0), new Vector3(w * 2f, 0.1f, 0.21f * girth), bottom);
        k.Cylinder(new Vector3(0, shoulder, 0), 0.05f, 0.05f, 0.08f, skin, 8);
        k.Sphere(new Vector3(0, headY, 0), new Vector3(0.2f, 0.24f, 0.21f), skin, 8, 10);
        // Hair: a cap, longer at the back for the women.
        k.Sphere(new Vector3(0, headY + 0.05f, -0.015f), new Vector3(0.215f, 0.18f, 0.225f), hair, 6, 10);
        if (!male) k.Box(new Vector3(0, headY - 0.08f, -0.08f), new Vector3(0.2f, 0.26f, 0.07f), hair);
        // Eyes, so the face reads as a face.
        k.Box(new Vector3(-0.04f, headY + 0.02f, 0.1f), new Vector3(0.025f, 0.025f, 0.01f), Color.FromBytes(0x1A, 0x1A, 0x1A));
        k.Box(new Vector3(0.04f, headY + 0.02f, 0.1f), new Vector3(0.025f, 0.025f, 0.01f), Color.FromBytes(0x1A, 0x1A, 0x1A));
        if (isVip)
        {
            // Dark glasses, a white shirt front with a gold tie, a gold pin.
            k.Box(new Vector3(0, headY + 0.02f, 0.105f), new Vector3(0.16f, 0.04f, 0.01f), Color.FromBytes(0x05, 0x05, 0x05));
            k.Box(new Vector3(0, shoulder - 0.12f, 0.112f), new Vector3(0.1f, 0.22f, 0.01f), Color.white);
            k.Box(new Vector3(0, shoulder - 0.15f, 0.119f), new Vector3(0.035f, 0.2f, 0.01f), Color.FromBytes(0xD4, 0xAF, 0x37));
            k.Box(new Vector3(-0.12f, shoulder - 0.1f, 0.116f), new Vector3(0.03f, 0.03f, 0.01f), Color.FromBytes(0xD4, 0xAF, 0x37));
        }
        k.BuildObject("Torso", null, body.transform);

        var leftLeg = Limb(body.transform, "LeftLeg", new Vector3(-0.09f * girth, hip, 0), hip - 0.06f, skirt ? skin : bottom, 0.075f * girth, Shoe, true);
        var rightLeg = Limb(body.transform, "RightLeg", new Vector3(0.09f * girth, hip, 0), hip - 0.06f, skirt ? skin : bottom, 0.075f * girth, Shoe, true);
        float armLen = (shoulder - hip) * 1.25f;
        var leftArm = Limb(body.transform, "LeftArm", new Vector3(-w - 0.05f, shoulder - 0.03f, 0), armLen, top, 0.05f, skin, false);
        var rightArm = Limb(body.transform, "RightArm", new Vector3(w + 0.05f, shoulder - 0.03f, 0), armLen, top, 0.05f, skin, false);

        var pose = root.AddComponent<CustomerPose>();
        pose.leftLeg = leftLeg;
        pose.rightLeg = rightLeg;
        pose.leftArm = leftArm;
        pose.rightArm = rightArm;
        pose.body = body.transform;

        var points = new CustomerBodyPoints
        {
            IsMale = male,
            LeftHand = Point(leftArm, "LeftHand", new Vector3(0, -armLen, 0.02f)),
            RightHand = Point(rightArm, "RightHand", new Vector3(0, -armLen, 0.02f)),
            HeadTop = Point(body.transform, "HeadTop", new Vector3(0, headY + 0.2f, 0)),
            ThiefBagPoint = Point(body.transform, "ThiefBagPoint", new Vector3(0, shoulder - 0.1f, -0.2f)),
        };
        points.BagPoint = Point(points.LeftHand, "BagPoint", Vector3.Zero);
        points.CardHolder = Point(points.RightHand, "CardHolder", new Vector3(0, 0, 0.06f));
        points.CashHolder = Point(points.RightHand, "CashHolder", new Vector3(0, 0, 0.06f));
        return points;
    }

    /// <summary>An arm or a leg hanging from its joint, so turning the joint swings the whole limb.</summary>
    private static Transform Limb(Transform parent, string name, Vector3 joint, float length, Color cloth, float radius, Color end, bool isLeg)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = joint;
        var k = new ModelKit();
        float endLen = isLeg ? 0.07f : 0.1f;
        k.Cylinder(new Vector3(0, -length + endLen, 0), radius * 0.9f, radius, length - endLen, cloth, 8);
        if (isLeg) k.Box(new Vector3(0, -length + 0.035f, 0.04f), new Vector3(radius * 2.1f, 0.07f, 0.24f), end);
        else k.Sphere(new Vector3(0, -length + 0.05f, 0), new Vector3(radius * 1.6f, 0.1f, radius * 1.6f), end, 5, 8);
        k.BuildObject(name + "Mesh", null, go.transform);
        return go.transform;
    }

    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }
}

/// <summary>
/// Poses the kit body from the customer's animator and its walking speed: legs and arms swing with the stride,
/// an arm reaches while shopping or paying, the body leans while sneaking and lies down after a fall.
/// </summary>
public partial class CustomerPose : Component
{
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? body;
    [NotCloned] private Animator? _anim;
    [NotCloned] private NavMeshAgent? _agent;
    [NotCloned] private float _phase;
    [NotCloned] private float _fall;
    [NotCloned] private Vector3 _lastPos;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _agent = GetComponent<NavMeshAgent>();
        _lastPos = transform.position;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var p = transform.position;
        float dx = p.X - _lastPos.X, dz = p.Z - _lastPos.Z;
        float speed = MathF.Sqrt(dx * dx + dz * dz) / dt;
        _lastPos = p;
        if (speed > 8f) speed = 0f;
        _phase += dt * speed * 4.2f;
        float swing = MathF.Min(speed, 2.5f) * 14f * MathF.Sin(_phase);
        bool reaching = _anim != null && (_anim.GetBool("isShopping") || _anim.GetBool("isPaying"));
        bool sneaking = _anim != null && _anim.GetBool("isSneaking");
        if (_anim != null && _anim.GetTrigger("isFalling"))
        {
            _anim.ResetTrigger("isFalling");
            _fall = 0.001f;
        }
        if (_fall > 0f)
        {
            _fall += dt;
            if (_fall > 2.7f || (_agent != null && _agent.isActiveAndEnabled)) _fall = 0f;
        }
        SetX(leftLeg, swing);
        SetX(rightLeg, -swing);
        SetX(leftArm, -swing * 0.8f);
        SetX(rightArm, reaching ? -70f : swing * 0.8f);
        if (body != null)
        {
            float lean = sneaking ? 18f : 0f;
            if (_fall > 0f) lean = -80f * Mathf.Clamp01(_fall * 3f);
            body.localEulerAngles = new Vector3(lean, 0f, 0f);
        }
    }

    private static void SetX(Transform? t, float deg)
    {
        if (t != null) t.localEulerAngles = new Vector3(deg, 0f, 0f);
    }
}
