using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>Staged moments of a shop day: the sign at opening, the evening light, the closing panel, the report.</summary>
public static class DayScenarios
{
    public static IEnumerator Opening(ScenarioStage s)
    {
        var sign = EventsManager.DoFireGetOpClShopItem();
        if (sign == null) yield break;
        s.StandAt(new Vector3(-31.4f, 0f, 1.5f), sign.transform.position);
        yield return null;
        yield return null;
        s.StandAt(new Vector3(-31.4f, 0f, 1.5f), sign.transform.position);
        s.Done();
    }

    /// <summary>Twenty-five minutes before closing, the shop open, looking out of the door at the street.</summary>
    public static IEnumerator Evening(ScenarioStage s)
    {
        var clock = Clock();
        var sign = EventsManager.DoFireGetOpClShopItem();
        if (clock == null || sign == null) yield break;
        clock.timer = clock.timerTarget - 25f;
        // Slowed down, so the picture catches the evening rather than the closing panel.
        clock.dayTimerSpeed = 0.5f;
        sign.Interact();
        yield return new WaitForSeconds(0.8f);
        s.StandAt(new Vector3(-30.6f, 0f, -0.6f), new Vector3(-31.6f, 1.6f, 9f));
        s.Done();
    }

    public static IEnumerator ClosingTime(ScenarioStage s)
    {
        var clock = Clock();
        if (clock == null) yield break;
        s.StandAt(new Vector3(-28f, 0f, -4f), new Vector3(-34f, 1.2f, 3f));
        clock.timer = clock.timerTarget;
        yield return new WaitForSeconds(0.3f);
        s.Done();
    }

    /// <summary>Day 7 of a shop that has had a week of ups and downs, with the report open.</summary>
    public static IEnumerator Report(ScenarioStage s)
    {
        var clock = Clock();
        var panel = Panel();
        if (clock == null || panel == null) yield break;
        DB.FirstDay = 1;
        DB.DaysCount = 7;
        var week = new[] { (142f, 180f), (215f, 96f), (260f, 310f), (188f, 40f), (305f, 120f), (276f, 92f) };
        for (int i = 0; i < week.Length; i++)
        {
            var (income, costs) = week[i];
            DayHistory.Append(new DayRecord(i + 1, income, costs, income * 0.05f));
        }
        DB.TotalIncome = 341.6f;
        DB.TotalCosts = 118.4f;
        DB.TotalCustomers = 23;
        DB.SatisfiedCustomers = 19;
        DB.Cash = 1180.35f;
        yield return ShowReport(s, clock, panel);
    }

    /// <summary>Closes the day at the counter's end of the floor and opens the report over it.</summary>
    private static IEnumerator ShowReport(ScenarioStage s, DayNightManager clock, GameplayCanvasManager panel)
    {
        s.StandAt(new Vector3(-33f, 0f, -1f), new Vector3(-36f, 1.4f, -6f));
        clock.timer = clock.timerTarget;
        yield return new WaitForSeconds(0.2f);
        panel.EndDayReportEnable();
        yield return new WaitForSeconds(0.3f);
        s.Done();
    }

    /// <summary>The very first day's report: no tax yet and nothing in the chart but today.</summary>
    public static IEnumerator FirstReport(ScenarioStage s)
    {
        var clock = Clock();
        var panel = Panel();
        if (clock == null || panel == null) yield break;
        DB.TotalIncome = 86.4f;
        DB.TotalCosts = 112f;
        DB.TotalCustomers = 6;
        DB.SatisfiedCustomers = 5;
        yield return ShowReport(s, clock, panel);
    }

    /// <summary>The morning after a report was closed: the rating prompt, now and then, over the shop floor.</summary>
    public static IEnumerator RatingMorning(ScenarioStage s)
    {
        s.StandAt(new Vector3(-33f, 0f, -1f), new Vector3(-36f, 1.4f, -6f));
        yield return new WaitForSeconds(0.2f);
        RatingPrompt.OfferAfterClose(RatingPrompt.DayText);
        RatingPrompt.Release();
        yield return new WaitForSeconds(0.3f);
        s.Done();
    }

    /// <summary>The shop front from the pavement, open: the sign reads OPEN from the street too.</summary>
    public static IEnumerator Street(ScenarioStage s)
    {
        var sign = EventsManager.DoFireGetOpClShopItem();
        if (sign == null) yield break;
        sign.Interact();
        yield return new WaitForSeconds(0.8f);
        s.StandAt(new Vector3(-31.2f, 0f, 7.6f), sign.transform.position);
        s.Done();
    }

    /// <summary>A level-up and a thief at once: the popup and the alarm banner over the shop.</summary>
    public static IEnumerator Alarms(ScenarioStage s)
    {
        s.StandAt(new Vector3(-30.5f, 0f, 0.5f), new Vector3(-35.5f, 1.2f, -5.8f));
        yield return null;
        // Held on screen for the picture; it goes after a few seconds in play.
        var panel = Panel();
        if (panel != null) panel.levelUpSeconds = 60f;
        DB.StoreLevel += 1;
        EventsManager.DOFireOnThiefUpdate(true);
        yield return new WaitForSeconds(0.3f);
        s.Done();
    }

    private static GameplayCanvasManager? Panel()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm == null || gm.uiManager == null) return null;
        return gm.uiManager.genCanvas;
    }

    private static DayNightManager? Clock()
    {
        var panel = Panel();
        if (panel == null) return null;
        var clock = panel.GetComponentInChildren<DayNightManager>(true);
        if (clock == null) Log.Warn("Scenario: the general panel has no day clock");
        return clock;
    }
}
