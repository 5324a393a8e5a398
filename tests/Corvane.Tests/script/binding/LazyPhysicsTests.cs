/*
 * Checks that the 2D physics types are absent from the script's Engine table until something needs
 * them, and then all appear in one registration. Tests look at the table with rawget and count the
 * log line that registration writes. Each test starts with a new host, LuaManager and wall,
 * because registration happens once per script state and would otherwise leak from one test into
 * the next.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Physics2D;

namespace Corvane.Tests.Script.Binding;

/// <summary>The physics types, registered in Engine on their first use.</summary>
public sealed class LazyPhysicsTests : IDisposable
{
    /// <summary>
    /// Shared by the tests before and after registration, so both check the same set of names.
    /// </summary>
    private static readonly string[] PhysicsNames =
    [
        "Physics2D", "RaycastHit2D", "Collider2D", "BoxCollider2D", "CircleCollider2D", "CapsuleCollider2D", "EdgeCollider2D",
        "PolygonCollider2D", "CharacterController2D", "Rigidbody2D",
    ];

    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public LazyPhysicsTests()
    {
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        var wall = new GameObject("Wall");
        // The collider is 1 unit wide, so the wall spans x from 9.5 to 10.5; the raycast, move and
        // overlap tests rely on this.
        wall.Transform.Position = new Vector3(10, 0, 0);
        wall.AddComponent<BoxCollider2D>();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Takes a whole chunk, which must contain its own return for a value to come back; only the
    /// first result is kept.
    /// </summary>
    private object? Eval(string chunk) => _lua.GetLuaState()!.DoString(chunk)?[0];

    /// <summary>
    /// Counts matching lines afresh on each read, so it tells how often registration has run so
    /// far.
    /// </summary>
    private int LazyLogLines => _fixture.Host.Logs.Count(l => l.Contains("Register lazy lua types", StringComparison.Ordinal));

    [Fact]
    public void No_physics_type_exists_for_scripts_before_the_first_use()
    {
        // rawget skips metatables, so looking for a name does not itself set off the registration
        // under test.
        foreach (var name in PhysicsNames)
            Assert.Equal("nil", Eval("return type(rawget(Engine, '" + name + "'))"));
        Assert.Equal(0, LazyLogLines);
    }

    [Fact]
    public void The_first_use_registers_every_physics_type_and_logs_it_once()
    {
        // The ray runs from the origin along +X for 50 units and meets the wall. Naming Physics2D
        // alone must bring in the other types as well.
        Assert.Equal("Wall", Eval("""
            local hit = Engine.Physics2D.Raycast(Engine.Vector2.New(0, 0), Engine.Vector2.New(1, 0), 50)
            return hit.Collider.GameObject.Name
            """));

        foreach (var name in PhysicsNames)
            Assert.Equal("table", Eval("return type(rawget(Engine, '" + name + "'))"));
        // Touching registered types again must not register them twice, so the log count stays at
        // 1.
        Eval("return Engine.BoxCollider2D, Engine.Rigidbody2D, Engine.Physics2D");
        Assert.Equal(1, LazyLogLines);
    }

    [Fact]
    public void A_collider_reached_through_its_object_first_registers_the_types_too()
    {
        // No physics type is named through Engine here; handing the collider object to the script
        // is what triggers registration.
        Assert.Equal(1.0, Eval("return Engine.GameObject.Find('Wall'):GetComponent('BoxCollider2D').Size.X"));

        Assert.Equal("table", Eval("return type(rawget(Engine, 'Physics2D'))"));
        Assert.Equal(1, LazyLogLines);
    }

    [Fact]
    public void A_fix_made_before_the_types_register_reaches_them_and_is_restored_from_them()
    {
        // The replacement is made on the base class while BoxCollider2D is not yet registered. The
        // next line then registers it, and it must pick up the replaced method.
        Eval("Binding.Injection.Replace(Engine.EngineObject, 'ToString', function(self) return 'fixed' end)");

        Assert.Equal("fixed", Eval("return Engine.BoxCollider2D.New():ToString()"));
        // Restoring on the base class must also undo the change in the types that received it
        // later.
        Eval("Binding.Injection.Restore(Engine.EngineObject, 'ToString')");
        Assert.NotEqual("fixed", Eval("return Engine.BoxCollider2D.New():ToString()"));
    }

    [Fact]
    public void Scripts_build_and_move_physics_objects_with_engine_typed_filters()
    {
        Assert.Equal(true, Eval("""
            local walker = Engine.GameObject.New('Walker'):AddComponent(Engine.CharacterController2D.New())
            return walker:Move(Engine.Vector2.New(20, 0))
            """));
        // The walker asks for 20 units but stops at the wall: 10 less half the wall's width, half
        // its own and a 0.01 gap, which is 8.99.
        Assert.Equal(10f - 0.5f - 0.5f - 0.01f, GameObject.Find("Walker")!.Transform.Position.X, 0.001f);
        // The filter is built as an explicit delegate type and rejects every collider, so the
        // overlap finds nothing; tostring makes that nil a string to compare.
        Assert.Equal("nil", Eval("""
            local none = System.Func_Collider2D_bool.New(function(c) return false end)
            return tostring(Engine.Physics2D.OverlapPoint(Engine.Vector2.New(10, 0), none))
            """));
        // A plain Lua function works as the filter too; this one accepts the wall at the same
        // point.
        Assert.Equal("Wall", Eval("return Engine.Physics2D.OverlapPoint(Engine.Vector2.New(10, 0), function(c) return true end).GameObject.Name"));
    }

    [Fact]
    public void A_physics_component_equals_nil_once_its_object_is_destroyed()
    {
        Eval("body = Engine.GameObject.New('Ball'):AddComponent(Engine.Rigidbody2D.New())");
        Assert.Equal(false, Eval("return Engine.Rigidbody2D.op_Equality(body, nil)"));

        // The script's body variable still refers to the component, so equality with nil has to
        // come from the destroyed state.
        EngineObject.DestroyImmediate(GameObject.Find("Ball")!);

        Assert.Equal(true, Eval("return Engine.Rigidbody2D.op_Equality(body, nil)"));
        // The operator on the base class must agree with the one on the component's own type.
        Assert.Equal(true, Eval("return Engine.Component.op_Equality(body, nil)"));
    }
}
