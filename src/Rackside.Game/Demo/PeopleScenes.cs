/*
 * Builds rows of posed people on the sales floor and points the player's view at them, as
 * coroutines run against a ScenarioStage. Each scene gathers its people under one root object,
 * places the view, waits for the poses to develop, places the view again and calls Done. Where a
 * person needs a stance, a PeopleDemoActor is added to the finished body and its public fields are
 * set straight away, because its Start reads them once. From then on its Update drives any
 * strolling and repeated anger.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>
/// Stages the shop's people for a picture: every look lined up on the sales floor, some strolling, some waiting in
/// their stances, one reaching, one paying, one angry, the thief sneaking and one fallen; and a close-up of a few.
/// </summary>
public static partial class PeopleScenes
{
    /// <summary>Where the lineup stands: the open floor between the door and the starting rack.</summary>
    private static readonly Vector3 LineupCentre = new(-36.5f, 0f, -1.6f);

    public static IEnumerator Lineup(ScenarioStage s)
    {
        yield return null;
        var looks = PeopleLooks.All;
        var root = new GameObject("PeopleLineup");
        // Rounds up, so with an odd number of looks the front row takes the extra person: 5 looks
        // give 3 in front and 2 behind.
        int front = (looks.Count + 1) / 2;
        for (int i = 0; i < looks.Count; i++)
        {
            bool back = i >= front;
            int k = back ? i - front : i;
            int count = back ? looks.Count - front : front;
            // Each row is centred on LineupCentre by its own count, and the back row is then
            // pushed sideways to show between the people in front. With 6 looks the front offsets
            // are -1.15, 0 and 1.15, and the back ones -0.6, 0.55 and 1.7.
            float x = LineupCentre.X + (k - (count - 1) * 0.5f) * 1.15f + (back ? 0.55f : 0f);
            float z = LineupCentre.Z + (back ? -1.9f : 0f);
            var person = Spawn(root.transform, looks[i], new Vector3(x, 0f, z), 0f);
            Act(person, i);
        }
        s.StandAt(new Vector3(-36.5f, 0f, 3.3f), new Vector3(-36.5f, 0.95f, -2.4f));
        yield return new WaitForSeconds(1.2f);
        // Repeats the placement after the wait, so the view is the intended one at the moment Done
        // is called.
        s.StandAt(new Vector3(-36.5f, 0f, 3.3f), new Vector3(-36.5f, 0.95f, -2.4f));
        s.Done();
    }

    public static IEnumerator CloseUp(ScenarioStage s)
    {
        yield return null;
        var root = new GameObject("PeopleCloseUp");
        var picks = new[] { PeopleLooks.Customers[3], PeopleLooks.Vip, PeopleLooks.Customers[2], PeopleLooks.Cashier };
        for (int i = 0; i < picks.Length; i++)
        {
            // The row is turned inwards like a shallow arc: the yaws run 18, 6, -6 and -18 degrees
            // from the first person to the last.
            var person = Spawn(root.transform, picks[i], new Vector3(-37.9f + i * 0.95f, 0f, -1.2f), (i - 1.5f) * -12f);
            var actor = person.gameObject.AddComponent<PeopleDemoActor>();
            // The cases follow the order of picks, so reordering that array means changing these
            // too. The -1 leaves the second person without a waiting stance.
            actor.waitType = i switch { 0 => 3, 1 => -1, 2 => 1, _ => 0 };
            actor.working = i == 3;
        }
        s.StandAt(new Vector3(-36.5f, 0f, 1.35f), new Vector3(-36.5f, 1.25f, -1.2f));
        yield return new WaitForSeconds(1f);
        s.StandAt(new Vector3(-36.5f, 0f, 1.35f), new Vector3(-36.5f, 1.25f, -1.2f));
        s.Done();
    }

    /// <summary>Faces and hair up close: six shoppers side by side at arm's length.</summary>
    public static IEnumerator Faces(ScenarioStage s)
    {
        yield return null;
        var root = new GameObject("PeopleFaces");
        var looks = PeopleLooks.All;
        for (int i = 0; i < 6; i++)
        {
            // Steps through the looks by three for variety and wraps round: 10 looks give 1, 4, 7,
            // 0, 3, 6. No actor is added, so nothing here sets a stance.
            int k = (i * 3 + 1) % looks.Count;
            Spawn(root.transform, looks[k], new Vector3(-37.75f + i * 0.5f, 0f, -0.2f), 0f);
        }
        s.StandAt(new Vector3(-36.5f, 0f, 1.25f), new Vector3(-36.5f, 1.45f, -0.2f));
        yield return new WaitForSeconds(0.8f);
        s.StandAt(new Vector3(-36.5f, 0f, 1.25f), new Vector3(-36.5f, 1.45f, -0.2f));
        s.Done();
    }

    /// <summary>
    /// Position is set in world space after parenting, and the look is built last, on an object
    /// already in place.
    /// </summary>
    private static PersonRig Spawn(Transform parent, PersonLook look, Vector3 at, float yaw)
    {
        var go = new GameObject("Person_" + look.Name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        return PeopleKit.Build(go, look);
    }

    // Each place in the line does something different, so every stance is on show.
    private static void Act(PersonRig person, int index)
    {
        var actor = person.gameObject.AddComponent<PeopleDemoActor>();
        // Stances repeat from the start after 17 people; the default branch is the seventeenth
        // place, index 16.
        switch (index % 17)
        {
            case 0: actor.walkTo = new Vector3(-2.2f, 0, 0); actor.speed = 1.3f; break;
            case 1: actor.waitType = 1; break;
            case 2: actor.shopping = true; break;
            case 3: actor.waitType = 2; break;
            case 4: actor.paying = true; break;
            case 5: actor.walkTo = new Vector3(0, 0, 1.6f); actor.speed = 1.1f; actor.bag = true; break;
            case 6: actor.waitType = 3; break;
            case 7: actor.angryEvery = 3.5f; break;
            case 8: actor.waitType = 0; break;
            case 9: actor.waitType = 4; break;
            case 10: actor.sneaking = true; actor.walkTo = new Vector3(1.8f, 0, 0); actor.speed = 1.2f; break;
            case 11: actor.fallen = true; break;
            case 12: actor.running = true; actor.walkTo = new Vector3(-2.6f, 0, 0); actor.speed = 3.6f; break;
            case 13: actor.waitType = -1; break;
            case 14: actor.working = true; break;
            case 15: actor.carry = true; break;
            default: actor.walkTo = new Vector3(1.2f, 0, 0); actor.speed = 1.4f; break;
        }
    }
}

/// <summary>
/// Plays a stance or a stroll on a person's animator for the staged pictures: walks to and fro along a line, or
/// holds a waiting stance, or repeats a trigger.
/// </summary>
public sealed partial class PeopleDemoActor : Component
{
    /// <summary>
    /// Offset from the starting position to the far end of the stroll, along world axes whatever
    /// the person's yaw. Zero means standing still; otherwise it needs a horizontal part, since the
    /// facing is taken from X and Z alone.
    /// </summary>
    public Vector3 walkTo;
    public float speed = 1.3f;
    /// <summary>
    /// Any negative value means no waiting stance; 0 is a real stance.
    /// </summary>
    public int waitType = -1;
    public bool shopping, paying, working, sneaking, running, carry, bag;
    public float angryEvery;
    public bool fallen;

    [NotCloned] private Animator? _anim;
    [NotCloned] private Vector3 _from;
    [NotCloned] private float _along;
    [NotCloned] private float _dir = 1f;
    [NotCloned] private float _clock;

    /// <summary>
    /// Records the start of the stroll, so the person must already be in place. Props are attached
    /// only where the rig has a point for them, and a missing animator skips the stances but not
    /// the stroll.
    /// </summary>
    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _from = transform.position;
        var rig = GetComponent<PersonRig>();
        if (bag && rig != null && rig.shoppingBagPoint != null) PeopleProps.ShoppingBag(rig.shoppingBagPoint);
        if (sneaking && rig != null && rig.thiefBagPoint != null) PeopleProps.LootSack(rig.thiefBagPoint);
        if (paying && rig != null && rig.cardPoint != null) PeopleProps.Card(rig.cardPoint);
        var a = _anim;
        if (a == null) return;
        a.SetBool(PersonAnim.IsShopping, shopping);
        a.SetBool(PersonAnim.IsPaying, paying);
        a.SetBool(PersonAnim.IsWorking, working);
        if (waitType >= 0)
        {
            a.SetBool(PersonAnim.IsWaiting, true);
            a.SetInteger(PersonAnim.WaitType, waitType);
        }
        if (carry) a.SetLayerWeight(PersonAnim.CarryLayerIndex, 1f);
        if (fallen) a.SetTrigger(PersonAnim.IsFalling);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _clock += dt;
        var a = _anim;
        // The first trigger comes early, so a short scene still catches it, and later ones a full
        // period apart. With 3.5 it fires at about 0.53 s; the clock then drops to about -2.97 and
        // takes 3.5 s to climb back.
        if (a != null && angryEvery > 0f && _clock >= angryEvery * 0.15f)
        {
            _clock -= angryEvery;
            a.SetTrigger(PersonAnim.IsAngry);
        }
        float len = walkTo.Length();
        // People who stand still leave here, which also avoids dividing by a zero length. Sneaking
        // and running are therefore animated only for somebody with a walkTo.
        if (len < 1e-3f) return;
        _along += _dir * speed * dt;
        if (_along >= len || _along <= 0f)
        {
            // Clamping puts the person exactly on the end point, so the next step leads back
            // inside the line instead of flipping the direction again.
            _along = Math.Clamp(_along, 0f, len);
            _dir = -_dir;
        }
        // Uses the direction after any flip, so the person turns round in the same frame as
        // reaching an end.
        var dir = walkTo / len * _dir;
        transform.position = _from + walkTo / len * _along;
        transform.rotation = Quat.LookRotation(new Vector3(dir.X, 0f, dir.Z));
        if (a != null)
        {
            // Sneaking wins over running, and plain walking is the fallback.
            a.SetBool(sneaking ? PersonAnim.IsSneaking : running ? PersonAnim.IsRunning : PersonAnim.IsWalking, true);
        }
    }
}
