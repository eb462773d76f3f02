namespace Rackside.Game;

/// <summary>The two kinds of shop worker; the name is what the hiring panel shows.</summary>
public enum WorkerTypes
{
    Cashier = 0,
    Restocker = 1,
}
