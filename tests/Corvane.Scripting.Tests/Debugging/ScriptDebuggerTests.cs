/*
 * Checks what the ScriptDebugger functions hand to a script: stack text, the caller's locals, and
 * breakpoints that go to the log or to a handler set by the script. Each test has its own script
 * state and a log sink that captures lines. Run executes a chunk under the name game, and
 * successive calls share the state, so globals and the break handler set by one are seen by the
 * next.
 */
using Corvane.Engine;

namespace Corvane.Scripting.Tests.Debugging;

public sealed class ScriptDebuggerTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly ScriptState _lua = new();

    public ScriptDebuggerTests()
    {
        // The log is shared by the process, so the sink added here has to be removed in Dispose,
        // or it would go on receiving lines from later tests.
        Log.AddSink(_log);
        _lua.Register(ScriptBindings.RegisterAll);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _lua.Dispose();
    }

    /// <summary>
    /// The chunk name makes positions read [string "game"]:line. Only the first result is returned,
    /// and null when there is no result array.
    /// </summary>
    private object? Run(string chunk) => _lua.DoString(chunk, "game")?[0];

    // The first frame a stack text names.
    private static string FirstFrame(string stack) => stack.Split('\n')[2].Trim();

    [Theory]
    [InlineData("function probe()\n  local t = ScriptDebugger.Traceback('here')\n  return t\nend\nreturn probe()")]
    [InlineData("function probe()\n  local t = ScriptDebugger.Traceback('here')\n  return t\nend\nreturn coroutine.wrap(probe)()")]
    [InlineData("function probe()\n  local ok, t = pcall(ScriptDebugger.Traceback, 'here')\n  return t\nend\nreturn probe()")]
    public void The_stack_starts_at_the_script_line_that_asked_on_any_thread(string chunk)
    {
        var stack = (string)Run(chunk)!;

        Assert.StartsWith("here\nstack traceback:", stack, StringComparison.Ordinal);
        Assert.StartsWith("[string \"game\"]:2:", FirstFrame(stack), StringComparison.Ordinal);
    }

    [Fact]
    public void Locals_are_the_calling_functions_by_name()
    {
        // The last value is nil because a Lua local comes into scope only after its initializer
        // has run: while Locals() executes, a is 1 and b is x, but seen does not exist yet.
        Assert.Equal("1 x nil", Run("""
            local function probe(a)
              local b = 'x'
              local seen = ScriptDebugger.Locals()
              return tostring(seen.a) .. ' ' .. seen.b .. ' ' .. tostring(seen.seen)
            end
            return probe(1)
            """));
    }

    [Fact]
    public void A_breakpoint_without_a_handler_logs_its_label_and_stack()
    {
        Run("local n = 3\nScriptDebugger.Break('after load')");

        var line = Assert.Single(_log.Lines, l => l.Contains("breakpoint after load", StringComparison.Ordinal));
        Assert.Contains("[string \"game\"]:2:", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_break_handler_gets_the_label_stack_and_locals_until_it_is_cleared()
    {
        // The list hits is a global so that the later chunks can read it. The call hurt(7) reaches
        // the handler with hp = 7 among the locals and the chunk's name in the stack, which gives
        // hurt|7|true.
        Run("""
            hits = {}
            ScriptDebugger.SetBreakHandler(function(label, stack, locals)
              hits[#hits + 1] = label .. '|' .. tostring(locals.hp) .. '|' .. tostring(stack:find('game', 1, true) ~= nil)
            end)
            local function hurt(hp) ScriptDebugger.Break('hurt') end
            hurt(7)
            """);

        Assert.Equal("hurt|7|true", Run("return hits[1]"));
        // A handler takes the place of the log line and does not add to it.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("breakpoint", StringComparison.Ordinal));

        // Passing nil removes the handler. The next break leaves hits at one entry and is logged
        // again.
        Run("ScriptDebugger.SetBreakHandler(nil) ScriptDebugger.Break('again')");
        Assert.Equal(1.0, Run("return #hits"));
        Assert.Contains(_log.Lines, l => l.Contains("breakpoint again", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_in_the_break_handler_reaches_the_breaking_script()
    {
        Run("ScriptDebugger.SetBreakHandler(function() error('handler broke') end)");

        var error = Assert.Throws<ScriptException>(() => Run("ScriptDebugger.Break('x')"));
        Assert.Contains("handler broke", error.Message, StringComparison.Ordinal);
        // The error went through the host on its way to the script, so this checks that the state
        // still runs chunks afterwards.
        Assert.Equal(2.0, Run("return 1 + 1"));
    }
}
