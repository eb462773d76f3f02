using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The jointed body of a shopper or worker: one transform per body part, each turning about its joint, and the
/// points where bags, goods, card and cash and the thought bubble hang. Made by <see cref="PeopleKit.Build"/>.
/// Limbs hang along -Y from their joint; the body faces +Z.
/// </summary>
public sealed partial class PersonRig : Component
{
    /// <summary>The look the body was made from: one record shared by every copy of a template, never changed.</summary>
    public PersonLook? look;

    /// <summary>The look's name, for logs and tests.</summary>
    public string lookName = "";

    /// <summary>Whether a man's voice screams when this body falls.</summary>
    public bool IsMale => look is { Female: false };

    /// <summary>Pose root: the whole body leans, bobs and falls through it; the object above keeps its own pose.</summary>
    public Transform? body;

    public Transform? hips;
    public Transform? torso;
    public Transform? head;
    public Transform? upperArmLeft;
    public Transform? lowerArmLeft;
    public Transform? handLeft;
    public Transform? upperArmRight;
    public Transform? lowerArmRight;
    public Transform? handRight;
    public Transform? upperLegLeft;
    public Transform? lowerLegLeft;
    public Transform? upperLegRight;
    public Transform? lowerLegRight;

    /// <summary>The ankles, at the bottom of the shins (the shoes reach from here to the floor).</summary>
    public Transform? footLeft;
    public Transform? footRight;

    /// <summary>Where a taken product sits while it travels from the rack to the bag (the right palm).</summary>
    public Transform? productGrabPoint;

    /// <summary>The shop's bag hangs from here (the left fist).</summary>
    public Transform? shoppingBagPoint;

    /// <summary>The thief's loot sack rides here, on the back.</summary>
    public Transform? thiefBagPoint;

    /// <summary>The card held out to pay (right fingers).</summary>
    public Transform? cardPoint;

    /// <summary>The bank notes held out to pay (right fingers).</summary>
    public Transform? cashPoint;

    /// <summary>Just above the head, for thought and chat bubbles and workers' captions.</summary>
    public Transform? headTopPoint;

    /// <summary>Metres from the floor to the top of the head when standing.</summary>
    public float height;

    /// <summary>Length of one leg from hip joint to sole, for stride and crouch depth.</summary>
    public float legLength;

    /// <summary>Depth of the body's back from its centre line, to lie flat on the floor when fallen.</summary>
    public float backDepth;

    /// <summary>Whether the shop's bag hangs from the left hand right now (any shown object under its point).</summary>
    public bool CarriesShoppingBag => HasShownChild(shoppingBagPoint);

    /// <summary>Whether the loot sack is on the back right now.</summary>
    public bool CarriesThiefBag => HasShownChild(thiefBagPoint);

    private static bool HasShownChild(Transform? point)
    {
        if (point == null) return false;
        for (int i = 0; i < point.childCount; i++)
        {
            if (point.GetChild(i).gameObject.activeSelf) return true;
        }
        return false;
    }
}
