using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The register screen on the checkout counter: adds up the bill while products are scanned.</summary>
public partial class MonitorUI : Component
{
    /// <summary>The current customer's bill in dollars, kept rounded to cents.</summary>
    public float totalBill;
}
