using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Makes the shop dirty once a day: when the day's paying customers reach the threshold, every dirt spot shows
/// and the mop's marker comes up. Answers whether any dirt is showing, for the customers' chat.
/// </summary>
public partial class DirtController : Component
{
    /// <summary>The dirt spots, hidden until the shop gets dirty.</summary>
    public List<GameObject> dirtList = new();

    /// <summary>Range of the threshold after the first day: x included, y excluded.</summary>
    public Vector2 minMaxRange = new(10f, 15f);

    /// <summary>The day's count of paying customers at which the dirt shows.</summary>
    public int customerThreshold;

    /// <summary>The first day always gets dirty at this many customers.</summary>
    public const int FirstDayThreshold = 12;

    protected override void OnEnable()
    {
        EventsManager.OnUpdateTotalCustomers += EnableDirt;
        EventsManager.IsThereAnyTrashDirt += IsThereTrashDirt;
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateTotalCustomers -= EnableDirt;
        EventsManager.IsThereAnyTrashDirt -= IsThereTrashDirt;
    }

    protected override void Start()
    {
        customerThreshold = DB.FirstDay != 0
            ? Rng.Range(Mathf.FloorToInt(minMaxRange.X), Mathf.FloorToInt(minMaxRange.Y))
            : FirstDayThreshold;
    }

    public void EnableDirt()
    {
        // Before the first frame there is no threshold yet, and the day's reset to nought is no payment.
        if (customerThreshold <= 0 || DB.TotalCustomers != customerThreshold) return;
        Dirt.Shuffle(dirtList);
        foreach (var spot in dirtList)
        {
            if (spot != null) spot.SetActive(true);
        }
        EventsManager.DOFireOnHighlightMop(true);
    }

    public bool IsThereTrashDirt()
    {
        foreach (var spot in dirtList)
        {
            if (spot != null && spot.activeInHierarchy) return true;
        }
        return false;
    }

    /// <summary>Hides every spot still showing.</summary>
    public void DisableAllDirt()
    {
        foreach (var spot in dirtList)
        {
            if (spot != null && spot.activeSelf) spot.SetActive(false);
        }
    }
}
