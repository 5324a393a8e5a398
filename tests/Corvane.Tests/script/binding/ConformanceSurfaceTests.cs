/*
 * Compares the tables in ConformanceSurface and ConformanceCases with the real bindings from two
 * sides. Registered reads the recorded registration, which tells what classes, functions,
 * properties and enums exist; Eval runs Lua in a live stage, which tells how they behave. The
 * recording is made once and shared, while the test framework builds a new instance, and so a new
 * stage, for each test case. Theory rows come from the tables, so an entry added there is tested
 * without touching the tests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Scripting;
using Corvane.Scripting.Docs;

namespace Corvane.Tests.Script.Binding;

/// <summary>
/// What registration gives scripts, read from the registration as the Lua manager runs it: every class in its
/// module with exactly the functions the conformance cases call, its variables as readable and writable as
/// marked, the channel enums, and the nil comparison of components once their objects are gone.
/// </summary>
public sealed class ConformanceSurfaceTests : IDisposable
{
    /// <summary>
    /// Filled on first use and then reused by the tests of this class. Lazy also keeps an exception
    /// from its factory, so a registration that throws fails each test that reads the recording,
    /// not just the first.
    /// </summary>
    private static readonly Lazy<List<ModuleDoc>> s_modules = new(Record);

    private readonly ConformanceStage _stage = new();

    public void Dispose() => _stage.Dispose();

    public static TheoryData<string> ClassPaths => new(ConformanceSurface.Classes.Select(c => c.Path));

    public static TheoryData<string, string> Components
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Rows without an instance, such as LuaTools, have no object to destroy; dropping them
            // here is what makes the null-forgiving operator below hold.
            foreach (var (path, instance) in ConformanceSurface.Classes.Where(c => c.Instance is not null))
                data.Add(path, instance!);
            return data;
        }
    }

    public static TheoryData<string, string, string, string?> Variables
    {
        get
        {
            var data = new TheoryData<string, string, string, string?>();
            foreach (var (path, owner, name, write) in ConformanceSurface.Variables)
                data.Add(path, owner, name, write);
            return data;
        }
    }

    public static TheoryData<string> EnumPaths => new(ConformanceSurface.Enums.Select(e => e.Path));

    [Theory]
    [MemberData(nameof(ClassPaths))]
    public void A_class_sits_in_its_module_alone_with_a_case_for_each_of_its_functions(string path)
    {
        var registered = Registered(path);
        Assert.True(registered is not null, path + " is not registered");
        Assert.Equal("table", Eval("type(" + path + ")"));
        var dot = path.LastIndexOf('.');
        // "Corvane.Util" splits into module "Corvane" and name "Util"; "LuaView" has no dot and so
        // belongs to the global table.
        var (module, name) = dot < 0 ? ("_G", path) : (path[..dot], path[(dot + 1)..]);
        // rawget bypasses any __index metamethod, so a name counts only if the other table itself
        // holds it.
        foreach (var other in ((string[])["_G", "Corvane", "Chat"]).Where(m => m != module))
            Assert.Equal(true, Eval("rawget(" + other + ", '" + name + "') == nil"));

        // op_Equality is set aside because the destroyed-object test below exercises it; a
        // conformance case for it would make the lists differ.
        var bound = registered!.Functions.Select(f => f.Name)
            .Where(n => n != "op_Equality")
            .Order(StringComparer.Ordinal);
        // Both lists are sorted ordinally, so registration order is irrelevant, but a missing,
        // extra or repeated function name fails.
        var covered = ConformanceCases.All.Where(c => c.Class == path).Select(c => c.Function).Order(StringComparer.Ordinal);
        Assert.Equal(bound, covered);
    }

    [Fact]
    public void Every_case_calls_a_class_of_the_surface_and_no_function_twice()
    {
        var paths = ConformanceSurface.Classes.Select(c => c.Path).ToHashSet(StringComparer.Ordinal);
        Assert.All(ConformanceCases.All, c => Assert.Contains(c.Class, paths));
        Assert.Equal(ConformanceCases.All.Count, ConformanceCases.ByKey.Count);
    }

    [Fact]
    public void Each_function_with_several_forms_has_them_and_its_case_expects_the_binding_to_refuse()
    {
        Assert.All(ConformanceSurface.Overloaded, key =>
        {
            // Cutting at the last dot keeps the module in the class path:
            // "Corvane.LuaManager.DoString" gives "Corvane.LuaManager" and "DoString".
            var dot = key.LastIndexOf('.');
            var function = Registered(key[..dot])!.Functions.Single(f => f.Name == key[(dot + 1)..]);
            Assert.True(function.Overloads.Count > 1, key + " has one form");
            Assert.IsType<RefusedOutcome>(ConformanceCases.ByKey[key].Outcome);
        });
    }

    [Fact]
    public void Registration_reports_how_long_it_took()
    {
        // The optional exponent lets through a very short time, which .NET prints as, say, 5E-05.
        Assert.Contains(_stage.Logs, l => Regex.IsMatch(l, @"^Register lua type cost time: \d+(\.\d+)?(E-\d+)?$"));
    }

    [Theory]
    [MemberData(nameof(Variables))]
    public void A_variable_reads_and_writes_as_marked(string path, string owner, string name, string? write)
    {
        var registered = Registered(path)!.Properties.Single(p => p.Name == name);
        Assert.True(registered.CanRead);
        Assert.Equal(write is not null, registered.CanWrite);
        // Kept in a Lua global because the read-only branch uses it from a separate chunk, where a
        // local would be gone.
        _stage.State.DoString("seen = " + owner + "." + name);

        if (write is null)
        {
            // Writing back the value just read rules out a type mismatch, leaving the missing
            // setter as the reason for the error.
            var error = Assert.Throws<ScriptException>(() => _stage.State.DoString(owner + "." + name + " = seen"));
            Assert.Contains("property is read-only: " + path + "." + name, error.Message, StringComparison.Ordinal);
        }
        else
        {
            _stage.State.DoString(owner + "." + name + " = " + write);
            // The expression is evaluated a second time, so Engine.Color.New(1, 0, 0, 1) is a new
            // colour that has to equal the stored one by value.
            Assert.Equal(true, Eval(owner + "." + name + " == " + write));
        }
    }

    [Theory]
    [MemberData(nameof(EnumPaths))]
    public void A_channel_enum_names_exactly_its_script_members(string path)
    {
        var expected = ConformanceSurface.Enums.Single(e => e.Path == path).Members;
        var registered = s_modules.Value.SelectMany(m => m.Enums).Single(e => e.Path == path);

        // Compares names, values and order, so a member added to the registration must also be
        // added to the table.
        Assert.Equal(expected, registered.Members);
        foreach (var (name, value) in expected)
        {
            Assert.Equal(value, Eval(path + "." + name));
            // Enum members reach Lua as plain numbers: both BTSymbol.BT_100 and
            // BTSymbol.IntToEnum(100) give 100.
            Assert.Equal(value, Eval(path + ".IntToEnum(" + value.ToString(CultureInfo.InvariantCulture) + ")"));
        }
    }

    [Theory]
    [MemberData(nameof(Components))]
    public void A_component_compares_equal_to_nil_once_its_object_is_destroyed(string path, string instance)
    {
        // The live object is checked first, so the final result can only come from the
        // destruction.
        Assert.Equal(false, Eval(path + ".op_Equality(" + instance + ", nil)"));
        Assert.Equal(true, Eval(path + ".op_Equality(" + instance + ", " + instance + ")"));

        // Destroys the whole game object at once, while the Lua variable still refers to the
        // component; the last comparison therefore tests a dead object, not an empty variable.
        EngineObject.DestroyImmediate(((Component)Eval(instance)!).GameObject);

        Assert.Equal(true, Eval(path + ".op_Equality(" + instance + ", nil)"));
    }

    private object? Eval(string expression) => _stage.State.DoString("return " + expression)?[0];

    /// <summary>
    /// Gives null for an unregistered path but throws if two classes share one.
    /// </summary>
    private static ClassDoc? Registered(string path) =>
        s_modules.Value.SelectMany(m => m.Classes).SingleOrDefault(c => c.Path == path);

    // The registration pass the Lua manager runs, into a state of its own.
    private static List<ModuleDoc> Record()
    {
        // The state is closed on return, so the recorded docs have to stay readable without it.
        using var state = new ScriptState();
        return ScriptingReference.Record(state, ScriptBindings.RegisterAll);
    }
}
