/*
 * Checks that Journey.Step hands back its body's result and that a failure inside nested steps
 * surfaces as one StepFailedException.
 */
using static Rackside.Tests.Journey;

namespace Rackside.Tests;

public sealed class JourneyTests
{
    [Fact]
    public void A_failing_step_is_named_with_what_failed_in_it_and_the_steps_before_it_ran()
    {
        var ran = new List<string>();
        int found = Step("find the laptop", () => 7);
        Step("walk to it", () => ran.Add("walk"));
        var e = Assert.Throws<StepFailedException>(() => Step("open the laptop", () =>
        {
            ran.Add("open");
            // The first step returned 7, so this comparison fails on purpose; the inner Step wraps
            // it and the outer one's filter lets that through.
            Step("press its button", () => Assert.Equal(8, found));
        }));
        // The innermost step is named once, not wrapped again by the step around it.
        Assert.Equal("press its button", e.StepName);
        Assert.StartsWith("Step \"press its button\" failed: ", e.Message, StringComparison.Ordinal);
        Assert.IsType<Xunit.Sdk.EqualException>(e.InnerException);
        Assert.Equal(["walk", "open"], ran);
    }
}
