/*
 * Checks the order and content of the module tree that ScriptBindings.RegisterAll builds in a Lua
 * state. The constructor registers everything afresh for each test and keeps the recorded paths,
 * which the tests compare with the fixed tables at the top. Rank turns a path into its module's
 * position in Modules, so the order check becomes a check that numbers do not fall. The
 * op_Equality test goes back to the live state and asks Lua itself.
 */
using Corvane.Scripting;
using Corvane.Scripting.Docs;

namespace Corvane.Tests.Script.Binding;

/// <summary>The order in which the host's registration fills the script-side module tree.</summary>
public sealed class ScriptModuleTreeTests : IDisposable
{
    private static readonly string[] GlobalModule =
    [
        "ScriptDebugger", "TextSpacing", "LuaView", "SpineController", "ScrollController", "ParticleController",
        "AnimationClipTriggerListener", "PolygonBoundImage", "CellView", "AppDataUtil", "LuaTools", "LuaTween", "SceneText",
        "SceneTracker", "SceneFixer", "UIRendererCtrl", "CanvasReceiver", "TileMapController", "DebugConsole", "MySDK",
        "PublishSymbol", "AreaSymbol", "BTSymbol", "CashSymbol", "SDKSymbol", "NodeSymbol", "View", "BaseManager", "Manager",
    ];

    private static readonly string[] HostModule =
    [
        "Corvane.Util", "Corvane.AppConst", "Corvane.LuaHelper", "Corvane.LuaBehaviour", "Corvane.GameManager", "Corvane.LuaManager",
        "Corvane.PanelManager", "Corvane.SoundManager", "Corvane.NetworkManager", "Corvane.ResourceManager",
    ];

    // Top-level modules in the order they fill; sub-modules ("Engine.UI") go with their parent, and the classes
    // registered on first use come last.
    private static readonly string[] Modules = ["", "Binding", "Tweening", "Engine", "UIEffects", "Chat", "Corvane", "Skeleton", "System", "first use"];

    private static readonly string[] Lazy =
    [
        "Engine.Physics2D", "Engine.RaycastHit2D", "Engine.Collider2D", "Engine.BoxCollider2D", "Engine.CircleCollider2D",
        "Engine.CapsuleCollider2D", "Engine.EdgeCollider2D", "Engine.PolygonCollider2D", "Engine.CharacterController2D", "Engine.Rigidbody2D",
    ];

    private readonly ScriptState _state = new();
    private readonly List<(string Path, Type? Type)> _registered;
    private readonly List<string> _order;

    public ScriptModuleTreeTests()
    {
        _registered = ScriptingReference.RegistrationOrder(_state, ScriptBindings.RegisterAll);
        _order = [.. _registered.Select(r => r.Path)];
    }

    public void Dispose() => _state.Dispose();

    [Fact]
    public void The_global_module_registers_its_classes_and_enums_in_the_fixed_order()
    {
        // The debug console's class takes its place once it is built.
        var expected = _order.Contains("DebugConsole") ? GlobalModule : GlobalModule.Where(n => n != "DebugConsole").ToArray();

        // A path without a dot belongs to the global module, so classes in named modules drop out
        // here.
        Assert.Equal(expected, _order.Where(p => !p.Contains('.', StringComparison.Ordinal)));
    }

    [Fact]
    public void The_host_module_registers_its_classes_in_the_fixed_order() =>
        Assert.Equal(HostModule, _order.Where(p => p.StartsWith("Corvane.", StringComparison.Ordinal)));

    [Fact]
    public void Modules_fill_one_after_another_in_the_fixed_order()
    {
        var ranks = _order.Select(Rank).ToList();

        // Has to pass before Modules[r] is read below, because -1 marks a path from an unlisted
        // module and is no valid index.
        Assert.DoesNotContain(-1, ranks);
        for (var i = 1; i < ranks.Count; i++)
            Assert.True(ranks[i] >= ranks[i - 1], _order[i] + " registers after " + _order[i - 1]);
        // The UI effect package's module fills once its effects are built.
        var filled = ranks.Distinct().Select(r => Modules[r]).ToList();
        // Distinct keeps first appearances and the ranks were just shown not to fall, so this is
        // the filling order with each module once.
        Assert.Equal(filled.Contains("UIEffects") ? Modules : Modules.Where(m => m != "UIEffects"), filled);
        // Both sides are sorted: the set of first-use classes is fixed, but not the order among
        // them.
        Assert.Equal(Lazy.Order(StringComparer.Ordinal), _order.Where(p => Rank(p) == Modules.Length - 1).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// "LuaView" has no dot and gives 0, "Engine.UI" is cut to "Engine" and gives 3.
    /// "Engine.Rigidbody2D" gives 9 instead of 3, because the Lazy test comes first. An unlisted
    /// module gives -1.
    /// </summary>
    private static int Rank(string path)
    {
        if (Lazy.Contains(path))
            return Modules.Length - 1;
        var dot = path.IndexOf('.', StringComparison.Ordinal);
        return Array.IndexOf(Modules, dot < 0 ? "" : path[..dot]);
    }

    [Fact]
    public void Every_component_class_and_only_those_have_op_Equality()
    {
        var classes = _registered.Where(r => r.Type is not null).ToList();
        // Shows that a first-use component class is in the list, so the loop below covers that
        // kind too.
        Assert.Contains(classes, r => r.Type == typeof(Corvane.Engine.Physics2D.Rigidbody2D));

        foreach (var (path, type) in classes)
        {
            var expected = typeof(Corvane.Engine.Component).IsAssignableFrom(type) ? "function" : "nil";
            // rawget bypasses metatables, so an op_Equality inherited from a base class does not
            // count as the class's own.
            Assert.True(expected == (string?)_state.DoString("return type(rawget(" + path + ", 'op_Equality'))")![0], path);
        }
    }
}
