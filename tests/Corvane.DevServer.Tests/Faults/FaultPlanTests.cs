/*
 * Pins down how a fault rule's route is matched: each case builds a plan with one rule and claims
 * a path, where null means that no rule applies.
 */
using Corvane.DevServer.Faults;
using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Tests.Faults;

public sealed class FaultPlanTests
{
    /// <summary>
    /// Letter case counts, a star also runs across slashes, and characters special to regular
    /// expressions, such as ( and +, stand for themselves.
    /// </summary>
    [Theory]
    [InlineData("/check", "/check", true)]
    [InlineData("/check", "/checks", false)]
    [InlineData("/check", "/Check", false)]
    [InlineData("/Android/*", "/Android/Lua64/main.lua@abc", true)]
    [InlineData("/Android/*", "/iOS/x", false)]
    [InlineData("*.assetbundle@*", "/Android/bundles/ui.assetbundle@abc", true)]
    [InlineData("*.assetbundle@*", "/Android/ui.json@abc", false)]
    [InlineData("/config/(x)+/*", "/config/(x)+/abc", true)]
    [InlineData("/config/(x)+/*", "/config/xx/abc", false)]
    [InlineData("*", "/anything/at/all", true)]
    public void Routes_match_whole_paths_with_star_as_any_run(string route, string path, bool matches)
    {
        var plan = new FaultPlan([new FaultRule { Route = route, Status = 503 }]);

        Assert.Equal(matches, plan.Claim(path) is not null);
    }
}
