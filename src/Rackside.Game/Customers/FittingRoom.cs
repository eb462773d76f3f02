using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A fitting room: one customer at a time tries clothes on behind its curtain.</summary>
public partial class FittingRoom : Component
{
    [NotCloned] public bool isOccupied;
    public Transform? enterPoint;
    public Transform? insidePoint;
    public Animator? curtainsAnim;

    /// <summary>The curtain cloth; drawn across the opening while the animator is in "Close".</summary>
    public Transform? curtain;

    [NotCloned] private float _drawn;

    protected override void Awake() => _drawn = 1f;

    /// <summary>Gives a fitting-room piece its room: the enter and inside points, the curtain and its animator.</summary>
    public static FittingRoom AddTo(GameObject root)
    {
        var room = root.AddComponent<FittingRoom>();
        room.enterPoint = root.transform.Find("EnterPoint");
        room.insidePoint = root.transform.Find("InsidePoint");
        room.curtain = root.transform.Find("Curtain");
        var anim = root.AddComponent<Animator>();
        anim.AddState(0, "Open", 0.4f, false);
        anim.AddState(0, "Close", 0.4f, false);
        anim.SetDefaultState(0, "Open");
        room.curtainsAnim = anim;
        return room;
    }

    public void SetCurtains(bool open)
    {
        if (curtainsAnim != null) curtainsAnim.Play(open ? "Open" : "Close", 0, 0f);
    }

    public bool CurtainsClosed => curtainsAnim != null && curtainsAnim.GetCurrentAnimatorStateInfo(0).IsName("Close");

    protected override void LateUpdate()
    {
        if (curtain == null) return;
        float want = CurtainsClosed ? 1f : 0f;
        if (_drawn == want) return;
        _drawn = Mathf.MoveTowards(_drawn, want, Time.deltaTime * 2.5f);
        // Bunched at the left jamb when open, across the whole opening when closed.
        curtain.localScale = new Vector3(0.25f + 0.75f * _drawn, 1f, 1f);
    }
}
