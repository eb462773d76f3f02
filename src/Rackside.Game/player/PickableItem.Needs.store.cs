using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

// The in-hand pose a carried box's template sets.
public partial class PickableItem
{
    public GameObject? touchInputObject;
    public Vector3 inHandPosition;
    public Vector3 inHandRotation;
    public Vector3 inHandScale = Vector3.One;
    public Transform? meshContainer;
}
