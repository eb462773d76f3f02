/*
 * Runs the wage offer for one applicant, from the opening of the panel to the hire or the refusal.
 * SetData draws a random record, sets the slider's range and starts at the middle wage; the
 * buttons and the slider then change dailySalary, and Refresh derives the energy price from it and
 * redraws. OnHire takes the cost from DB before it raises the hired event, while OnReject charges
 * nothing. WorkersManager listens to both events and moves the worker on.
 */
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The hiring panel: the applicant's kind and shift, the daily salary on a slider with plus and minus, and the
/// energy it costs to pay less than the asking maximum (one energy for every ten dollars below it).
/// </summary>
public partial class WorkerCanvas : Component
{
    public List<WorkerData> data = new();
    [NotCloned] public int dailySalary;
    [NotCloned] public int minSalary;
    [NotCloned] public int maxSalary;
    [NotCloned] public int energy;
    public Text? workerTypeText;
    public Text? workingHoursText;
    public Text? dailySalaryText;
    public Text? energyText;
    public Text? rangeText;
    public Slider? dailySalarySlider;
    public Button? plusBtn;
    public Button? minusBtn;
    public Button? hireBtn;
    public Button? rejectBtn;

    /// <summary>The record drawn for the applicant on show.</summary>
    [NotCloned] public WorkerData? current;

    [NotCloned] private bool _wired;
    [NotCloned] private bool _settingRange;

    protected override void Awake() => Wire();

    private void Wire()
    {
        // Awake and SetData both come here, whichever runs first; the flag keeps each listener
        // added once, since a second OnPlus would move the wage by two per click.
        if (_wired) return;
        _wired = true;
        data ??= new List<WorkerData>();
        if (plusBtn != null) plusBtn.onClick.AddListener(OnPlus);
        if (minusBtn != null) minusBtn.onClick.AddListener(OnMinus);
        if (hireBtn != null) hireBtn.onClick.AddListener(OnHire);
        if (rejectBtn != null) rejectBtn.onClick.AddListener(OnReject);
        if (dailySalarySlider != null) dailySalarySlider.onValueChanged.AddListener(OnSlider);
    }

    public bool IsOpen => gameObject.activeSelf;

    public void SetData(WorkerAI worker)
    {
        Wire();
        if (data.Count == 0)
        {
            Log.Error("The hiring panel has no salary records; the applicant cannot be offered a wage");
            return;
        }
        current = data[Rng.Range(0, data.Count)];
        if (workerTypeText != null) workerTypeText.text = worker.type.ToString();
        if (workingHoursText != null) workingHoursText.text = current.workingHours.ToString(System.Globalization.CultureInfo.InvariantCulture) + "hour";
        minSalary = current.minSalary;
        maxSalary = current.maxSalary;
        // The range first: moving its ends may clamp the handle, and that notice must not pick the salary.
        _settingRange = true;
        if (dailySalarySlider != null)
        {
            // The maximum first goes no lower than the old minimum, so the ends do not cross on
            // the way: from 100–150 to 50–80 it becomes 100, then the minimum 50, then the maximum
            // 80.
            dailySalarySlider.maxValue = Math.Max(maxSalary, (int)dailySalarySlider.minValue);
            dailySalarySlider.minValue = minSalary;
            dailySalarySlider.maxValue = maxSalary;
        }
        _settingRange = false;
        // The integer division rounds down: a range of 80 to 125 opens at 102, which costs (125 −
        // 102) / 10 = 2 energy.
        dailySalary = (maxSalary + minSalary) / 2;
        if (rangeText != null) rangeText.text = UiKit.Money(minSalary) + " – " + UiKit.Money(maxSalary);
        Refresh();
        gameObject.SetActive(true);
    }

    /// <summary>The slider, salary and energy cost shown for the chosen salary.</summary>
    public void Refresh()
    {
        // Set without a notice, because the slider's listener is OnSlider, which would call
        // straight back into this method.
        if (dailySalarySlider != null) dailySalarySlider.SetValueWithoutNotify(dailySalary);
        if (dailySalaryText != null) dailySalaryText.text = UiKit.Money(dailySalary);
        // Full tens count: 9 dollars below the maximum cost no energy, 25 dollars cost 2.
        energy = (maxSalary - dailySalary) / 10;
        if (energyText != null) energyText.text = energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnPlus() => Change(1);

    public void OnMinus() => Change(-1);

    private void Change(int by)
    {
        dailySalary = Math.Clamp(dailySalary + by, minSalary, maxSalary);
        Refresh();
        var sfx = SFX.Instance;
        sfx.Play(sfx.click_clip);
    }

    public void OnSlider(float value)
    {
        if (_settingRange) return;
        // The cast drops the fraction, so 87.9 gives 87, and Refresh then puts the handle back on
        // the whole dollar.
        dailySalary = Math.Clamp((int)value, minSalary, maxSalary);
        Refresh();
    }

    public void OnHire()
    {
        var sfx = SFX.Instance;
        // Both balances are checked before either is touched, so a refused hire costs nothing and
        // leaves the panel open. Having exactly enough passes.
        if (DB.Cash < dailySalary || DB.Energy < energy)
        {
            sfx.Play(sfx.warn_clip);
            return;
        }
        DB.Cash -= dailySalary;
        DB.TotalCosts += dailySalary;
        DB.Energy -= energy;
        EventsManager.DoFireOnWorkerHired();
        sfx.Play(sfx.addToCartClick_clip);
        gameObject.SetActive(false);
    }

    public void OnReject()
    {
        EventsManager.DoFireOnWorkerRejected();
        var sfx = SFX.Instance;
        sfx.Play(sfx.warn_clip);
        gameObject.SetActive(false);
    }
}
