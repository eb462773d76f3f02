using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The hiring side of the bot: once the shop has its hiring licence, an applicant waiting on the pavement is
/// talked to, and hired when the day's wage (lowered with spare energy) is affordable and yesterday's takings
/// cover it; otherwise sent away. A cashier is preferred, as it frees the bot from the till; a restocker needs
/// takings enough for both.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Cashiers and restockers the bot hired, over the whole run.</summary>
    public int Hired { get; private set; }

    private static bool HiredToday(WorkerTypes type) => type == WorkerTypes.Cashier ? DB.CashierHired : DB.RestockerHired;

    /// <summary>What a kind of worker must bring in before the bot pays for it: a cashier first, then a restocker.</summary>
    private float IncomeNeededFor(WorkerTypes type, int wage)
    {
        float need = wage * HireWhenIncomeCovers;
        if (type == WorkerTypes.Restocker) need += 150f * HireWhenIncomeCovers;
        return need;
    }

    /// <summary>An applicant standing at its waiting spot with its use point showing, of a kind not hired today.</summary>
    private WorkerAI? WaitingApplicant()
    {
        if (DB.WorkerHiringLicence == 0 || DB.dayEnded) return null;
        WorkerAI? best = null;
        foreach (var w in EngineObject.FindObjectsOfType<WorkerAI>())
        {
            // The use point shows only while the applicant stands at its spot waiting to be hired.
            if (w.walkEndPoint == null || w.interactionItem == null || !w.interactionItem.activeInHierarchy) continue;
            var at = w.transform.position - w.walkEndPoint.position;
            if (HiredToday(w.type) || _turnedAway.Contains(w) || new Vector2(at.X, at.Z).Length() > 0.6f) continue;
            // A restocker only when the shop earns for a cashier as well (its bar is set higher).
            if (LastIncome < IncomeNeededFor(w.type, 80)) continue;
            if (best == null || w.type == WorkerTypes.Cashier) best = w;
        }
        return best;
    }

    private readonly HashSet<WorkerAI> _turnedAway = new();

    private IEnumerable<bool> Hire(WorkerAI worker)
    {
        var item = worker.interactionItem != null ? worker.interactionItem.GetComponent<WorkerItem>() : null;
        if (item == null) yield break;
        string kind = worker.type.ToString();
        Activity = "Talking to a " + kind.ToLowerInvariant() + " looking for work";
        var spot = worker.transform.position;
        foreach (var f in WalkTo(new Vector3(spot.X, 0f, ShopLayout.EntranceOutside.Position.Z - 0.2f), 0.3f)) yield return f;
        for (int i = 0; i < 30 && worker != null && !PanelOpen(); i++)
        {
            if (AimAt(AimPoint(item)) == item) _d.Interact();
            yield return false;
        }
        var panel = WorkerPanel();
        if (worker == null || panel == null || !PanelOpen())
        {
            if (worker != null) _turnedAway.Add(worker);
            Refuse("The " + kind.ToLowerInvariant() + " applicant could not be talked to");
            yield break;
        }
        foreach (var f in Wait(1.2f)) yield return f;
        // Spare energy buys a lower wage: every ten dollars off costs one.
        int spareEnergy = Math.Max(0, DB.Energy - EnergyReserve);
        int wage = Math.Max(panel.minSalary, panel.maxSalary - spareEnergy * 10);
        if (wage < panel.dailySalary)
        {
            try
            {
                _d.SetSlider("DailySalarySlider", wage);
            }
            catch (UiAutomationException e)
            {
                Refuse(e.Message);
            }
            yield return false;
        }
        int asked = panel.dailySalaryText != null && TryCents(panel.dailySalaryText.text, out int cents) ? cents / 100 : panel.dailySalary;
        bool worth = LastIncome >= IncomeNeededFor(worker.type, asked) && DB.Cash - asked >= StockReserve();
        if (worth)
        {
            Activity = "Hiring a " + kind.ToLowerInvariant() + " for " + UiKit.Money(asked) + " a day";
            Click(panel.hireBtn);
            yield return false;
        }
        if (HiredToday(worker.type))
        {
            Hired++;
            Bought("hired a " + kind.ToLowerInvariant() + " for " + UiKit.Money(asked));
        }
        else
        {
            Activity = "Sending the " + kind.ToLowerInvariant() + " applicant away";
            _turnedAway.Add(worker);
            if (PanelOpen()) Click(panel.rejectBtn);
            yield return false;
        }
        foreach (var f in Wait(0.5f)) yield return f;
    }

    private static WorkerCanvas? WorkerPanel()
    {
        var go = UiAutomation.Find("WorkerCanvas(Clone)");
        return go != null ? go.GetComponent<WorkerCanvas>() : EngineObject.FindObjectOfType<WorkerCanvas>();
    }

    private static bool PanelOpen()
    {
        var p = WorkerPanel();
        return p != null && p.gameObject.activeInHierarchy && p.IsOpen && p.hireBtn != null && p.hireBtn.gameObject.activeInHierarchy;
    }

    /// <summary>A cashier at the till: the counter is its; the bot works elsewhere.</summary>
    private static bool CashierOnDuty() => DB.CashierHired || DB.CashierAIGift;
}
