using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The points of a built body that the customer's behaviour hangs things on.</summary>
public sealed class CustomerBodyPoints
{
    public Transform RightHand = null!;
    public Transform BagPoint = null!;
    public Transform ThiefBagPoint = null!;
    public Transform CardHolder = null!;
    public Transform CashHolder = null!;
    public Transform HeadTop = null!;
    public bool IsMale;
}

/// <summary>
/// The one place a customer's body is made: the people kit's jointed body in the template's look (the VIP in its
/// own), posed from the customer's animator. Everything else about a customer hangs on the points returned here.
/// </summary>
public static class CustomerBodies
{
    /// <summary>Builds the body of template <paramref name="templateNumber"/> (1 …) under <paramref name="root"/>.</summary>
    public static CustomerBodyPoints Build(GameObject root, int templateNumber, bool isVip)
    {
        var look = isVip ? PeopleKit.VipLook : PeopleKit.CustomerLook(templateNumber - 1);
        var rig = PeopleKit.Build(root, look);
        return new CustomerBodyPoints
        {
            IsMale = rig.IsMale,
            RightHand = rig.productGrabPoint!,
            BagPoint = rig.shoppingBagPoint!,
            ThiefBagPoint = rig.thiefBagPoint!,
            CardHolder = rig.cardPoint!,
            CashHolder = rig.cashPoint!,
            HeadTop = rig.headTopPoint!,
        };
    }
}
