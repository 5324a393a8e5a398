using System.Text.RegularExpressions;
using Corvane.TestSupport;

namespace Corvane.Tests.Script.Binding;

/// <summary>
/// Every function of the host classes scripts see, called from Lua once with arguments that fit and once with
/// arguments that do not: the binding refuses a list no overload takes with its message and leaves the host as it
/// was; the host answers an unusable value with a log line and a neutral result instead of a script error.
/// </summary>
public sealed class ConformanceTests : IDisposable
{
    private const string ChunkName = "conformance";

    // Host state a refused call must leave alone when its case names nothing closer.
    private const string DefaultProbe =
        "Corvane.Util.LoadedBundleCount() .. ' ' .. panels.Windows.ChildCount .. ' ' .. panels.Pops.ChildCount .. ' ' .. tostring(panels.Current)";

    private readonly ConformanceStage _stage = new();

    public void Dispose() => _stage.Dispose();

    public static TheoryData<string> Cases => new(ConformanceCases.All.Select(c => c.Key));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_call_that_fits_runs_without_a_script_error(string key)
    {
        var (ok, text) = Run(ConformanceCases.ByKey[key].Valid);
        Assert.True(ok, key + ": " + text);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_call_that_does_not_fit_fails_as_the_binding_says(string key)
    {
        var c = ConformanceCases.ByKey[key];
        switch (c.Outcome)
        {
            case RefusedOutcome refused:
                var probe = refused.Probe ?? DefaultProbe;
                var before = Probe(probe);
                var logged = _stage.Logs.Count;
                var (ok, error) = Call(c.Unsuitable);
                _stage.Step(2);

                Assert.False(ok, key + " was taken: " + error);
                var prefix = c.Function == "New" ? "invalid arguments to ctor method: " : "invalid arguments to method: ";
                Assert.Matches("^\\[string \"" + ChunkName + "\"\\]:\\d+: " + Regex.Escape(prefix + c.Key) + "$", error);
                Assert.Empty(_stage.Logs.Skip(logged));
                Assert.Equal(before, Probe(probe));
                break;
            case NeutralOutcome neutral:
                logged = _stage.Logs.Count;
                (ok, var results) = Call(c.Unsuitable);

                Assert.True(ok, key + " raised: " + results);
                Assert.Equal(neutral.Results, results);
                if (neutral.Log is { } line)
                    Assert.Contains(_stage.Logs.Skip(logged), l => l.Contains(line, StringComparison.Ordinal));
                break;
        }
    }

    public static TheoryData<string> ValueFailures => new(ConformanceCases.ValueFailures.Select(v => v.Call));

    [Theory]
    [MemberData(nameof(ValueFailures))]
    public void A_list_the_binding_takes_with_an_unusable_value_is_answered_by_the_host(string call)
    {
        var (key, _, results, log) = ConformanceCases.ValueFailures.Single(v => v.Call == call);
        Assert.Contains(key, ConformanceCases.ByKey);
        var logged = _stage.Logs.Count;

        var (ok, text) = Call(call);

        Assert.True(ok, call + " raised: " + text);
        Assert.Equal(results, text);
        if (log is not null)
            Assert.Contains(_stage.Logs.Skip(logged), l => l.Contains(log, StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_asked_for_with_a_wrong_count_never_opens()
    {
        var (ok, error) = Call("panels:CreatePanel('Bag', function() end, 'extra')");
        Assert.False(ok);
        Assert.EndsWith(": invalid arguments to method: Corvane.PanelManager.CreatePanel", error, StringComparison.Ordinal);

        // A fitting request afterwards is the clock: had the refused one started a load, two panels or a second load would show.
        Assert.True(Run("panels:CreatePanel('Bag')").Ok);
        RealTime.StepUntil(_stage.Host, () => _stage.Panels.Current?.GameObject.Name == "BagPanel");
        _stage.Step(5);

        var windows = _stage.Panels.Windows!;
        Assert.Single(Enumerable.Range(0, windows.ChildCount), i => windows.GetChild(i).GameObject.Name == "BagPanel");
        Assert.DoesNotContain(_stage.Logs, l => l.Contains("bag.assetbundle", StringComparison.Ordinal) && l.Contains("读取错误", StringComparison.Ordinal));
    }

    // The call out of tail position, so an error names the script line that made it.
    private (bool Ok, string Text) Call(string call) =>
        Run("local function pack(...) return select('#', ...), { ... } end local n, r = pack(" + call + ") return unpack(r, 1, n)");

    // Runs the chunk in a protected call: whether it ran, and its results as comma-joined tostring values or the error.
    private (bool Ok, string Text) Run(string chunk)
    {
        var results = _stage.State.DoString($$"""
            local function show(ok, ...)
                local parts = {}
                for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
                return ok, table.concat(parts, ',')
            end
            return show(pcall(function()
            {{chunk}}
            end))
            """, ChunkName)!;
        return ((bool)results[0]!, (string)results[1]!);
    }

    private string Probe(string expression)
    {
        var (ok, text) = Run("return " + expression);
        return ok ? text : throw new InvalidOperationException("probe failed: " + text);
    }
}
