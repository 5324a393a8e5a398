/*
 * Checks how a script state finds things by name: functions and tables by dotted path, and files
 * by search path. The constructor fills the Lua globals with one example of each lookup case and
 * attaches a log sink, because a failed lookup is reported by a null result plus a log line and
 * not by an exception. The file tests write Lua files into a temporary directory of their own, add
 * it as a search path and delete it in a finally block.
 */
using Corvane.Engine;

namespace Corvane.Scripting.Tests;

public sealed class ScriptStateLookupTests : IDisposable
{
    private readonly ScriptState _lua = new();
    private readonly CaptureLogSink _log = new();

    public ScriptStateLookupTests()
    {
        Log.AddSink(_log);
        _lua.DoString("""
            Game = { OnInitOK = function() return 'ok' end, value = 3, Inner = { Deep = function() return 'deep' end } }
            Derived = setmetatable({}, { __index = { Inherited = function() end } })
            function Main() return 'main' end
            """);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _lua.Dispose();
    }

    [Theory]
    [InlineData("Main", "main")]
    [InlineData("Game.OnInitOK", "ok")]
    [InlineData("Game.Inner.Deep", "deep")]
    public void Dotted_names_find_functions(string name, string result)
    {
        Assert.Equal(new object?[] { result }, _lua.GetFunction(name)!.Invoke());
    }

    /// <summary>
    /// Each name misses differently: a number, a function reachable only through __index, an absent
    /// first table, a path that goes on past a number, and an absent global. An inherited last name
    /// counts as missing.
    /// </summary>
    [Theory]
    [InlineData("Game.value")]
    [InlineData("Derived.Inherited")]
    [InlineData("Missing.Function")]
    [InlineData("Game.value.x")]
    [InlineData("Nope")]
    public void Missing_non_function_and_inherited_only_names_are_null_and_logged(string name)
    {
        Assert.Null(_lua.GetFunction(name));
        Assert.Contains(_log.Lines, l => l.Contains(name));
    }

    [Fact]
    public void Non_logging_lookup_stays_quiet()
    {
        Assert.Null(_lua.GetFunction("OnApplicationQuit", logMissing: false));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("OnApplicationQuit"));
    }

    [Fact]
    public void Tables_are_found_by_the_same_rules()
    {
        Assert.Equal(3.0, _lua.GetTable("Game")!["value"]);
        Assert.NotNull(_lua.GetTable("Game.Inner"));
        // Main exists but is a function, so a lookup for a table treats it as missing.
        Assert.Null(_lua.GetTable("Main"));
    }

    [Fact]
    public void The_same_function_found_again_shares_one_counted_reference()
    {
        var first = _lua.GetFunction("Main")!;
        var second = _lua.GetFunction("Main")!;
        Assert.Same(first, second);
        // Both lookups returned the same object and each counted as one reference, so after one
        // Release the other holder can still use it.
        first.Release();
        Assert.True(second.IsAlive);
        // Reassigning the global must be seen by the next lookup, so a name may not stay bound to
        // the function found earlier.
        _lua.DoString("function Main() return 'replaced' end");
        Assert.Equal(new object?[] { "replaced" }, _lua.GetFunction("Main")!.Invoke());
    }

    [Fact]
    public void An_erroring_index_on_the_way_is_a_script_error()
    {
        _lua.DoString("Broken = setmetatable({}, { __index = function() error('broken path') end })");
        // Part is not a field of Broken, so walking the path runs __index. An error raised there
        // is passed on as a script error and not turned into a null result.
        var error = Assert.Throws<ScriptException>(() => _lua.GetFunction("Broken.Part.F"));
        Assert.Contains("broken path", error.Message);
    }

    [Fact]
    public void Search_paths_serve_require_and_DoFile()
    {
        var dir = Directory.CreateTempSubdirectory("corvane-lua").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "game"));
            File.WriteAllText(Path.Combine(dir, "game", "util.lua"), "return { answer = 42 }");
            File.WriteAllText(Path.Combine(dir, "Main.lua"), "mainRan = require('game.util').answer");
            _lua.AddSearchPath(dir);
            // The name is given without its extension and is resolved against the search path.
            // Inside the file, require turns the dot of game.util into a directory level.
            _lua.DoFile("Main");
            Assert.Equal(42.0, _lua.DoString("return mainRan")![0]);
            // A module name with leading dots is refused as a script error, while a file that
            // DoFile cannot find gives a host exception.
            Assert.Throws<ScriptException>(() => _lua.DoString("require('..game.util')"));
            Assert.Throws<FileNotFoundException>(() => _lua.DoFile("absent"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("Main", "Main.lua:2: main broke")]
    [InlineData("game.broken", "game/broken.lua:3: module broke")]
    public void Errors_in_files_from_a_search_path_name_the_file_below_it_whole(string module, string expected)
    {
        // Deep enough that a full path would be cut short in an error location.
        var dir = Directory.CreateTempSubdirectory("corvane-lua-" + new string('d', 80)).FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "game"));
            File.WriteAllText(Path.Combine(dir, "Main.lua"), "local x = 1\nerror('main broke')");
            File.WriteAllText(Path.Combine(dir, "game", "broken.lua"), "local x = 1\n\nerror('module broke')");
            _lua.AddSearchPath(dir);
            var error = Assert.Throws<ScriptException>(() =>
            {
                if (module == "Main") _lua.DoFile(module);
                else _lua.DoString($"require('{module}')");
            });
            Assert.Contains(expected, error.Message);
            // Lua marks a shortened chunk name with three dots, so their absence from the first
            // line shows that the location is whole.
            Assert.DoesNotContain("...", error.Message.Split('\n')[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Traceback_describes_the_script_stack()
    {
        Assert.StartsWith("stack traceback:", _lua.Traceback());
    }
}
