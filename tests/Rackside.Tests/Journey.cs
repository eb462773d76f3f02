namespace Rackside.Tests;

/// <summary>
/// Long journey tests read as a player's steps; a failure says which step it happened in, with the assertion that
/// failed inside it. Bring it in with <c>using static Rackside.Tests.Journey;</c>.
/// </summary>
public static class Journey
{
    public static void Step(string name, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e);
        }
    }

    /// <summary>A step that hands something it found to the steps after it.</summary>
    public static T Step<T>(string name, Func<T> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e);
        }
    }
}

/// <summary>A journey step failed; the message names the step, the inner exception is what failed in it.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string step, Exception inner)
        : base("Step \"" + step + "\" failed: " + inner.Message, inner) => StepName = step;

    public string StepName { get; }
}
