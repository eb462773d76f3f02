namespace Rackside.Game;

/// <summary>How a customer pays at the counter.</summary>
public enum PaymentMethod
{
    Card = 0,
    Cash = 1,
}
