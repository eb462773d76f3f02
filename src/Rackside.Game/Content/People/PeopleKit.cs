using System.Collections.Concurrent;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// Makes people out of low-poly parts: hips, torso, head with face and hair, upper and lower arms with hands, upper
/// and lower legs with shoes, each on its own joint so <see cref="PersonPose"/> can move them. Meshes are shared per
/// look and part (left and right limbs share one mesh), vertex-coloured on one material so the renderer batches every
/// copy of a part into one draw, and each carries a cheaper stand-in for distance.
/// </summary>
public static partial class PeopleKit
{
    /// <summary>Metres beyond which body parts draw their stand-ins.</summary>
    public const float LowDetailDistance = 9f;

    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>The number of distinct part meshes made so far.</summary>
    public static int CachedMeshCount => Cache.Count;

    /// <summary>The look of a numbered customer template; numbers past the list wrap round (negative ones too).</summary>
    public static PersonLook CustomerLook(int templateNumber)
    {
        var all = PeopleLooks.Customers;
        int i = templateNumber % all.Count;
        if (i < 0) i += all.Count;
        return all[i];
    }

    public static PersonLook VipLook => PeopleLooks.Vip;

    public static PersonLook CashierLook => PeopleLooks.Cashier;

    public static PersonLook RestockerLook => PeopleLooks.Restocker;

    /// <summary>
    /// What makes a person a walker among the others: a kinematic capsule the player and products bump into and a
    /// navigation agent (switched off until the person's behaviour sends it somewhere). Speeds in m/s.
    /// </summary>
    public static NavMeshAgent AddWalker(GameObject root, float speed, float acceleration)
    {
        var col = root.AddComponent<CapsuleCollider>();
        col.radius = 0.28f;
        col.height = 1.75f;
        col.center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<Rigidbody>().isKinematic = true;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.speed = speed;
        agent.stoppingDistance = 0.1f;
        agent.angularSpeed = 540f;
        agent.acceleration = acceleration;
        agent.enabled = false;
        return agent;
    }

    /// <summary>
    /// Builds the body under <paramref name="root"/> (feet on the root's origin, facing its +Z) and adds the rig and
    /// the pose driver to the root. An animator on the root gets the states the pose reads; a root without one
    /// gets one, so the body always has its parameters to read.
    /// </summary>
    public static PersonRig Build(GameObject root, PersonLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var d = new Dims(look);
        var rig = root.AddComponent<PersonRig>();
        rig.look = look;
        rig.lookName = look.Name;
        rig.height = look.Height;
        rig.legLength = d.LegTop;
        rig.backDepth = d.Depth;

        var body = Joint("Body", root.transform, Vector3.Zero);
        rig.body = body;
        var hips = Joint("Hips", body, new Vector3(0, d.HipY, 0));
        rig.hips = hips;
        Part(hips, Mesh(look, "hips", lod => HipsMesh(look, d, lod)));
        var torso = Joint("Torso", hips, new Vector3(0, d.WaistY - d.HipY, 0));
        rig.torso = torso;
        Part(torso, Mesh(look, "torso", lod => TorsoMesh(look, d, lod)));
        var head = Joint("Head", torso, new Vector3(0, d.NeckTopY - d.WaistY, 0));
        rig.head = head;
        Part(head, Mesh(look, "head", lod => HeadMesh(look, d, lod)));
        rig.headTopPoint = Joint("HeadTopPoint", head, new Vector3(0, look.Height - d.NeckTopY + 0.32f, 0));
        rig.thiefBagPoint = Joint("ThiefBagPoint", torso, new Vector3(0, d.TorsoLength * 0.62f, -d.Depth - 0.04f * d.S));

        var upperArm = Mesh(look, "upperarm", lod => UpperArmMesh(look, d, lod));
        var lowerArm = Mesh(look, "lowerarm", lod => LowerArmMesh(look, d, lod));
        var upperLeg = Mesh(look, "upperleg", lod => UpperLegMesh(look, d, lod));
        var lowerLeg = Mesh(look, "lowerleg", lod => LowerLegMesh(look, d, lod));
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "_L" : "_R";
            var ua = Joint("UpperArm" + s, torso, new Vector3(side * d.ShoulderJointX, d.TorsoLength - 0.035f * d.S, 0));
            Part(ua, upperArm);
            var la = Joint("LowerArm" + s, ua, new Vector3(0, -d.UpperArm, 0));
            Part(la, lowerArm);
            var hand = Joint("Hand" + s, la, new Vector3(0, -d.ForeArm - d.HandLength * 0.5f, 0));
            var ul = Joint("UpperLeg" + s, hips, new Vector3(side * d.LegX, d.LegTop - d.HipY, 0));
            Part(ul, upperLeg);
            var ll = Joint("LowerLeg" + s, ul, new Vector3(0, -d.Thigh, 0));
            Part(ll, lowerLeg);
            var foot = Joint("Foot" + s, ll, new Vector3(0, -d.Shin, 0));
            if (side < 0)
            {
                rig.upperArmLeft = ua;
                rig.lowerArmLeft = la;
                rig.handLeft = hand;
                rig.upperLegLeft = ul;
                rig.lowerLegLeft = ll;
                rig.footLeft = foot;
                rig.shoppingBagPoint = Joint("ShoppingBagPoint", hand, new Vector3(0, -0.03f * d.S, 0));
            }
            else
            {
                rig.upperArmRight = ua;
                rig.lowerArmRight = la;
                rig.handRight = hand;
                rig.upperLegRight = ul;
                rig.lowerLegRight = ll;
                rig.footRight = foot;
                rig.productGrabPoint = Joint("ProductGrabPoint", hand, new Vector3(0, -0.02f * d.S, 0.03f * d.S));
                rig.cardPoint = Joint("CardPoint", hand, new Vector3(0, -0.07f * d.S, 0.05f * d.S));
                rig.cashPoint = Joint("CashPoint", hand, new Vector3(0, -0.06f * d.S, 0.045f * d.S));
            }
        }

        var anim = root.GetComponent<Animator>();
        if (anim == null) anim = root.AddComponent<Animator>();
        PersonPose.SetUpAnimator(anim);
        var pose = root.AddComponent<PersonPose>();
        // People built one after another do not breathe and sway in step.
        pose.phaseOffset = Phase(look.Name) + root.transform.position.X * 0.37f + root.transform.position.Z * 0.21f;
        return rig;
    }

    private static float Phase(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (h % 1000) / 1000f * MathF.Tau;
    }

    private static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static void Part(Transform joint, Mesh mesh)
    {
        var r = joint.gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = SharedMaterials.VertexColored;
    }

    // A full part with its stand-in, both cached under the look's own key.
    private static Mesh Mesh(PersonLook look, string part, Func<int, Mesh> make)
    {
        string key = look + "|" + part;
        return Cache.GetOrAdd(key, _ =>
        {
            var full = make(0);
            full.lowDetail = make(1);
            full.lowDetailDistance = LowDetailDistance;
            return full;
        });
    }

    /// <summary>Body measures of a look, in metres; limbs measured joint to joint.</summary>
    internal readonly struct Dims
    {
        public Dims(PersonLook look)
        {
            float h = Math.Clamp(look.Height, 1.4f, 2.1f);
            S = h / 1.75f;
            W = look.Shape switch { BodyShape.Slim => 0.88f, BodyShape.Broad => 1.17f, _ => 1f };
            bool f = look.Female;
            HeadCenterY = h - 0.118f * S;
            NeckTopY = h - 0.232f * S;
            ShoulderY = h - 0.305f * S;
            HipY = 0.525f * h;
            WaistY = HipY + 0.09f * S;
            AnkleY = 0.07f * S;
            LegTop = HipY - 0.03f * S;
            Thigh = (LegTop - AnkleY) * 0.5f;
            Shin = Thigh;
            TorsoLength = ShoulderY - WaistY;
            ShoulderHalf = (f ? 0.172f : 0.198f) * S * MathF.Pow(W, 0.6f);
            ChestHalf = (f ? 0.148f : 0.165f) * S * W;
            WaistHalf = (f ? 0.118f : 0.145f) * S * (look.Shape == BodyShape.Broad ? W * 1.08f : W);
            HipHalf = (f ? 0.168f : 0.152f) * S * W;
            Depth = (f ? 0.098f : 0.108f) * S * (look.Shape == BodyShape.Broad ? 1.24f : W);
            ArmRadius = 0.046f * S * MathF.Pow(W, 0.8f);
            ForeRadius = 0.038f * S * MathF.Pow(W, 0.8f);
            ThighRadius = (f ? 0.078f : 0.074f) * S * W;
            ShinRadius = 0.052f * S * MathF.Pow(W, 0.8f);
            UpperArm = 0.29f * S;
            ForeArm = 0.25f * S;
            HandLength = 0.165f * S;
            ShoulderJointX = ShoulderHalf - ArmRadius * 0.7f;
            LegX = HipHalf * 0.5f;
            HeadSize = new Vector3(0.172f, 0.232f, 0.206f) * S * (f ? 0.96f : 1f) * new Vector3(look.Shape == BodyShape.Broad ? 1.05f : 1f, 1f, 1f);
        }

        public float S { get; }
        public float W { get; }
        public float HeadCenterY { get; }
        public float NeckTopY { get; }
        public float ShoulderY { get; }
        public float HipY { get; }
        public float WaistY { get; }
        public float AnkleY { get; }
        public float LegTop { get; }
        public float Thigh { get; }
        public float Shin { get; }
        public float TorsoLength { get; }
        public float ShoulderHalf { get; }
        public float ChestHalf { get; }
        public float WaistHalf { get; }
        public float HipHalf { get; }
        public float Depth { get; }
        public float ArmRadius { get; }
        public float ForeRadius { get; }
        public float ThighRadius { get; }
        public float ShinRadius { get; }
        public float UpperArm { get; }
        public float ForeArm { get; }
        public float HandLength { get; }
        public float ShoulderJointX { get; }
        public float LegX { get; }
        public Vector3 HeadSize { get; }
    }
}
