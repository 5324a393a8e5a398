/*
 * Wraps Lua functions in host delegate types and has the host call them, first through Invoke and
 * then through tweens. The constructor puts a LuaManager on a game object, and Eval runs chunks in
 * that manager's state. Successive Eval calls within a test share this state, so globals set by
 * one chunk can be checked by the next.
 */
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane.Tests.Script.Binding;

/// <summary>The System and Tweening delegate types as the host registers them.</summary>
public sealed class DelegateModulesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there before the first
    /// game object is made.
    /// </summary>
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public DelegateModulesTests()
    {
        // The name matters: the Func_GameObject_bool row looks this object up as 'GameRoot'. Eval
        // also counts on the manager having a state as soon as the component is added.
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
    }

    public void Dispose() => _fixture.Dispose();

    private object? Eval(string chunk) => _lua.GetLuaState()!.DoString(chunk)?[0];

    /// <summary>
    /// Lua numbers come back as doubles, so the expected values are written as doubles too; a boxed
    /// int 7 would not equal 7.0.
    /// </summary>
    [Theory]
    [InlineData("local n = 0 System.Action.New(function() n = n + 1 end):Invoke() return n", 1.0)]
    [InlineData("local seen System.Action_int.New(function(v) seen = v end):Invoke(7) return seen", 7.0)]
    [InlineData("local seen System.Action_bool.New(function(v) seen = v end):Invoke(true) return seen", true)]
    [InlineData("local seen System.Action_object.New(function(v) seen = v end):Invoke('x') return seen", "x")]
    [InlineData("return System.Predicate_int.New(function(v) return v > 2 end):Invoke(3)", true)]
    [InlineData("return System.Comparison_int.New(function(a, b) return a - b end):Invoke(2, 5)", -3.0)]
    [InlineData("return System.Func_int_int.New(function(v) return v * v end):Invoke(6)", 36.0)]
    [InlineData("return System.Func_bool.New(function() return true end):Invoke()", true)]
    [InlineData("return System.Func_GameObject_bool.New(function(o) return o.Name == 'GameRoot' end):Invoke(Engine.GameObject.Find('GameRoot'))", true)]
    public void Every_system_delegate_type_is_made_from_a_function_and_called(string chunk, object expected) =>
        Assert.Equal(expected, Eval(chunk));

    [Fact]
    public void Tweening_delegates_drive_a_tween_and_its_callbacks()
    {
        // value, done and tween are globals so that the checks below can read them. Complete takes
        // value from 2 straight to 10 and fires the callback, without stepping any frames.
        Eval("""
            value, done = 2, false
            local get = Tweening.TweenGetter_float.New(function() return value end)
            local set = Tweening.TweenSetter_float.New(function(v) value = v end)
            tween = Tweening.Tween.To(get, set, 10, 1)
            tween.OnComplete = Tweening.TweenCallback.New(function() done = true end)
            tween:Complete()
            """);

        Assert.Equal(10.0, Eval("return value"));
        Assert.Equal(true, Eval("return done"));
        // The property hands back the host delegate as userdata, not the Lua function it was made
        // from.
        Assert.Equal("userdata", Eval("return type(tween.OnComplete)"));
    }

    [Fact]
    public void A_made_delegate_picks_the_overload_of_its_own_type()
    {
        Eval("""
            point = Engine.Vector2.New(0, 0)
            local get = Tweening.TweenGetter_Vector2.New(function() return point end)
            local set = Tweening.TweenSetter_Vector2.New(function(v) point = v end)
            Tweening.Tween.To(get, set, Engine.Vector2.New(4, 8), 1):Complete()
            """);

        Assert.Equal(4.0, Eval("return point.X"));
        // An int getter paired with a float setter fits no overload of To, so the binding must
        // refuse the call rather than convert either delegate.
        var error = Assert.Throws<ScriptException>(() => Eval(
            "Tweening.Tween.To(Tweening.TweenGetter_int.New(function() return 1 end), Tweening.TweenSetter_float.New(print), 10, 1)"));
        Assert.Contains("invalid arguments to method: Tweening.Tween.To", error.Message);
    }
}
