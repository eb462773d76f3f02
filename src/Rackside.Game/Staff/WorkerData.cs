namespace Rackside.Game;

/// <summary>One salary offer an applicant may ask for: its daily range and the shift it works.</summary>
public sealed class WorkerData
{
    public int workingHours = 9;
    public int minSalary;
    public int maxSalary;

    public WorkerData()
    {
    }

    public WorkerData(int minSalary, int maxSalary, int workingHours = 9)
    {
        this.minSalary = minSalary;
        this.maxSalary = maxSalary;
        this.workingHours = workingHours;
    }
}
