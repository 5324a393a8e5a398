/*
 * Checks the host application's own classes as scripts see them: constants, symbol enums, utility
 * functions, managers and scene objects. The constructor adds a LuaManager to a GameRoot object
 * and registers it with AppFacade; tests then run chunks through that manager and compare results
 * with the C# side. Eval serves single values, while tests that need several results or a named
 * chunk call DoString directly.
 */
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane.Tests.Script.Binding;

public sealed class HostBindingTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public HostBindingTests()
    {
        // The fixture's field initialiser has already run by now, so the host exists before the
        // first object is created.
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, _lua);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Puts return before the expression and keeps the first result only; a chunk without a result
    /// array gives null.
    /// </summary>
    private object? Eval(string expression) => _lua.GetLuaState()!.DoString("return " + expression)?[0];

    /// <summary>
    /// Enum members and numeric constants reach scripts as plain numbers, hence the doubles.
    /// NumberString divides by 1024: 1536 / 1024 is shown as 1.50KB.
    /// </summary>
    [Theory]
    [InlineData("MySDK.Node", 0.0)]
    [InlineData("MySDK.Publish", 0.0)]
    [InlineData("NodeSymbol.St1", 3.0)]
    [InlineData("BTSymbol.BT_100", 100.0)]
    [InlineData("SDKSymbol.Yougu", 3.0)]
    [InlineData("Corvane.AppConst.GameFrameRate", 30.0)]
    [InlineData("Corvane.AppConst.ExtName", ".assetbundle")]
    [InlineData("Corvane.AppConst.SubPath", "Android")]
    [InlineData("Corvane.Util.NumberString(1536)", "1.50KB")]
    [InlineData("Corvane.Util.md5('')", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("Corvane.Util.Is64BitProcess()", true)]
    public void Scripts_reach_the_host_classes_under_their_modules(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void Hidden_node_values_have_no_name_but_pass_back_unchanged()
    {
        // St2 is absent from the script's table and so reads as nil, but its number 4 can still be
        // made with IntToEnum.
        Assert.Null(Eval("NodeSymbol.St2"));
        Assert.Equal(4.0, Eval("NodeSymbol.IntToEnum(4)"));

        // The value makes the round trip: made in the script, returned through CallFunction, and
        // converted back to the St2 member in C#.
        _lua.DoString("function HiddenNode() return NodeSymbol.IntToEnum(4) end");
        Assert.Equal(NodeSymbol.St2, ScriptConvert.To<NodeSymbol>(_lua.CallFunction("HiddenNode", [])![0]));
    }

    [Fact]
    public void Scripts_write_the_writable_constants_and_not_the_fixed_ones()
    {
        _lua.DoString("Corvane.AppConst.WebUrl = 'http://cdn/'");
        Assert.Equal("http://cdn/", AppConst.WebUrl);

        // Writing a fixed constant raises an error instead of being quietly ignored, and the C#
        // value is checked to be untouched.
        Assert.Throws<ScriptException>(() => _lua.DoString("Corvane.AppConst.ExtName = '.x'"));
        Assert.Equal(".assetbundle", AppConst.ExtName);
    }

    [Fact]
    public void md5file_returns_the_size_as_a_second_result()
    {
        var file = Path.Combine(_fixture.Root, "f.bin");
        // The fixture's root may not exist yet; creating it again does no harm if it does.
        Directory.CreateDirectory(_fixture.Root);
        File.WriteAllText(file, "abc");

        // Runs the chunk directly because Eval would drop the second result, the size.
        var results = _lua.GetLuaState()!.DoString($"return Corvane.Util.md5file('{file}')")!;

        // WriteAllText writes UTF-8 without a byte order mark, so "abc" is exactly 3 bytes.
        Assert.Equal(new object?[] { "900150983cd24fb0d6963f7d28e17f72", 3.0 }, results);
    }

    [Fact]
    public void A_wrong_argument_list_raises_the_binding_message_at_the_script_line()
    {
        // The second argument names the chunk, and the error must carry that name so that a script
        // author can find the faulty call.
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("Corvane.Util.NumberString()", "caller"));
        Assert.Contains("invalid arguments to method: Corvane.Util.NumberString", error.Message);
        Assert.Contains("caller", error.Message);
    }

    [Fact]
    public void CallMethod_hands_the_script_results_back_as_a_list()
    {
        // The function returns two values; CallMethod packs them into one list that the script
        // indexes from 1, so 2 + 3 is at [1] and 'sum' at [2].
        _lua.DoString("Calc = { add = function(a, b) return a + b, 'sum' end }");

        Assert.Equal(5.0, Eval("Corvane.Util.CallMethod('Calc', 'add', 2, 3)[1]"));
        Assert.Equal("sum", Eval("Corvane.Util.CallMethod('Calc', 'add', 2, 3)[2]"));
        Assert.Equal("table", Eval("type(Corvane.LuaManager)"));
    }

    [Fact]
    public void Scripts_see_the_game_manager_as_a_component_class_with_no_members_of_its_own()
    {
        // Inactive, so the start-up pipeline does not begin.
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var game = holder.AddComponent<GameManager>();
        // The globals table is a handle on the script state, released as soon as the value is
        // stored; the global itself stays.
        using (var globals = _lua.GetLuaState()!.GetTable("_G")!)
            globals["game"] = game;

        Assert.Equal(false, Eval("Corvane.GameManager.op_Equality(game, nil)"));
        // Asking for a member that is not bound gives nil and raises no error.
        Assert.Equal("nil", Eval("type(game.Init)"));
        EngineObject.DestroyImmediate(holder);
        Assert.Equal(true, Eval("Corvane.GameManager.op_Equality(game, nil)"));
    }

    [Fact]
    public void Scripts_reach_scene_objects_their_children_and_components_by_name()
    {
        var panel = new GameObject("Panel");
        var label = new GameObject("Label");
        label.Transform.SetParent(panel.Transform);
        label.AddComponent<Corvane.Engine.UI.Text>();

        // found becomes the label's name only if the missing component comes back as nil;
        // otherwise the expression would yield false. The last line asks for 'Manager' and must
        // get the LuaManager instance.
        _lua.DoString("""
            local panel = Engine.GameObject.Find('Panel')
            local label = panel.Transform:Find('Label')
            label.GameObject:GetComponent('Text').Value = '你好'
            found = panel:GetComponent('LuaManager') == nil and label.GameObject.Name
            manager = Engine.GameObject.Find('GameRoot'):GetComponent('Manager')
            """);

        Assert.Equal("你好", label.GetComponent<Corvane.Engine.UI.Text>()!.Value);
        Assert.Equal("Label", Eval("found"));
        Assert.Same(_lua, Eval("manager"));
    }
}
