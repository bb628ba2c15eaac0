/*
 * Checks how a list of step values becomes a fault plan and how that plan answers for a given call
 * number. The theories pass text through Parse and TryParse and compare the plan's ToString or the
 * error text, while the facts ask ShouldFail and FailsUntil directly. Every test builds its own
 * plan, so they share no state.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class FaultPlanTests
{
    /// <summary>
    /// Values for one step merge into a single span from the earliest start to the latest end. So
    /// "commit@4..5" with "commit@7" gives "commit@4": the second has no end, so the merged span
    /// has none, and call 6 fails too. The output follows the step order, not the input order, and
    /// case and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "signin" }, "signin@1")]
    [InlineData(new[] { "read@3", "OPEN" }, "open@1 read@3")]
    [InlineData(new[] { "commit@5", "commit@2" }, "commit@2")]
    [InlineData(new[] { " open@12 " }, "open@12")]
    [InlineData(new[] { "commit@2..3" }, "commit@2..3")]
    [InlineData(new[] { "commit@4..4", "commit@2..3" }, "commit@2..4")]
    [InlineData(new[] { "commit@4..5", "commit@7" }, "commit@4")]
    public void Valid_values_give_the_plan(string[] values, string expected) =>
        Assert.Equal(expected, FaultPlan.Parse(values).ToString());

    [Theory]
    [InlineData("save", "unknown step \"save\"; the steps are signin, open, read, commit")]
    [InlineData("", "name a step")]
    [InlineData("@2", "name a step")]
    [InlineData("read@0", "from 1 up")]
    [InlineData("read@", "from 1 up")]
    [InlineData("read@-1", "from 1 up")]
    [InlineData("read@x", "from 1 up")]
    [InlineData("read@3..2", "a whole number from 3 up")]
    [InlineData("read@3..", "a whole number from 3 up")]
    [InlineData("read@..3", "from 1 up")]
    public void Bad_values_are_refused_with_a_message(string value, string expectedPart)
    {
        // A good value stands before the bad one, so the empty plan below shows that one bad value
        // discards the good ones too.
        Assert.False(FaultPlan.TryParse(new[] { "open", value }, out var plan, out var error));
        Assert.Contains(expectedPart, error, StringComparison.Ordinal);
        Assert.True(plan.IsEmpty);
        Assert.Throws<FormatException>(() => FaultPlan.Parse(new[] { value }));
    }

    [Fact]
    public void A_step_fails_from_its_call_number_on()
    {
        var plan = FaultPlan.Parse(new[] { "commit@3" });
        Assert.False(plan.ShouldFail(FaultStep.Commit, 2));
        Assert.True(plan.ShouldFail(FaultStep.Commit, 3));
        Assert.True(plan.ShouldFail(FaultStep.Commit, 40));
        Assert.False(plan.ShouldFail(FaultStep.Open, 40));
    }

    [Fact]
    public void A_range_fails_only_its_calls_and_then_clears()
    {
        var plan = FaultPlan.Parse(new[] { "commit@2..3" });
        Assert.Equal([false, true, true, false, false], Enumerable.Range(1, 5).Select(n => plan.ShouldFail(FaultStep.Commit, n)));
        Assert.Equal(3, plan.FailsUntil(FaultStep.Commit));
        // Null here means that the failures have no last call, not that the step never fails.
        Assert.Null(FaultPlan.Parse(new[] { "commit@2" }).FailsUntil(FaultStep.Commit));
    }
}
