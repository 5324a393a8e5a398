/*
 * Checks the static helpers that Lua scripts use to find types, reach the registered managers and
 * receive callbacks. Most tests call LuaHelper from a Lua chunk, some directly from C#, and then
 * look at Lua globals, the sound effect source or the host log. ScriptUi supplies the live Lua
 * state and the managers.
 */
using Corvane.Engine;

namespace Corvane.Tests.Script;

public sealed class LuaHelperTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("Corvane.LuaBehaviour", typeof(LuaBehaviour))]
    [InlineData("Corvane.Engine.GameObject", typeof(GameObject))]
    [InlineData("System.String", typeof(string))]
    [InlineData("Corvane.NoSuchClass", null)]
    public void GetType_finds_a_type_by_its_full_name_in_any_loaded_assembly(string classname, Type? expected) =>
        Assert.Equal(expected, LuaHelper.GetType(classname));

    [Fact]
    public void Scripts_reach_GetType_and_get_the_type_back()
    {
        Assert.Equal(typeof(LuaBehaviour), _ui.Eval("Corvane.LuaHelper.GetType('Corvane.LuaBehaviour')"));
        Assert.Null(_ui.Eval("Corvane.LuaHelper.GetType('Corvane.NoSuchClass')"));
    }

    [Fact]
    public void Scripts_reach_the_registered_managers()
    {
        _ui.Run("""
            Corvane.LuaHelper.GetSoundManager():SetEffectVolume(0.25)
            Corvane.LuaHelper.GetResManager():UnloadAsset(nil)
            """);

        // Each call is proved by its effect on the real manager. ScriptUi registers only the Lua,
        // sound and resource managers, so the panel and net getters return nil.
        Assert.Equal(0.25f, _ui.Effects.Volume);
        Assert.Equal(1, _ui.Count("unload failed, obj is null"));
        Assert.Null(_ui.Eval("Corvane.LuaHelper.GetPanelManager()"));
        Assert.Null(_ui.Eval("Corvane.LuaHelper.GetNetManager()"));
    }

    [Fact]
    public void OnCallLuaFunc_hands_the_bytes_to_the_function_and_then_logs_their_length()
    {
        _ui.Run("function got(data) received = data end");
        using var func = _ui.State.GetFunction("got");

        // The zero byte would cut a null-terminated string short and 255 is not valid UTF-8, so a
        // length of 3 and a third byte of 255 show that the data arrives as raw bytes.
        LuaHelper.OnCallLuaFunc([1, 0, 255], func);

        Assert.Equal(3.0, _ui.Eval("#received"));
        Assert.Equal(255.0, _ui.Eval("received:byte(3)"));
        Assert.Equal(1, _ui.Count("OnCallLuaFunc length:>>3"));
    }

    [Fact]
    public void OnJsonCallFunc_logs_the_text_and_its_length_and_then_calls_the_function()
    {
        _ui.Run("function got(text) received = text end");

        _ui.Run("Corvane.LuaHelper.OnJsonCallFunc('{\"a\":1}', got)");

        Assert.Equal("{\"a\":1}", _ui.Eval("received"));
        // The text {"a":1} has seven characters, hence the 7. The expected line must match the
        // logged spelling exactly.
        Assert.Equal(1, _ui.Count("OnJsonCallback data:>>{\"a\":1} lenght:>>7"));
    }

    [Fact]
    public void Without_a_live_function_only_the_log_line_is_written()
    {
        // A nil function must not raise an error, or the chunk would stop before its second call.
        // The string 'abcd' arrives as four bytes.
        _ui.Run("Corvane.LuaHelper.OnCallLuaFunc('abcd', nil) Corvane.LuaHelper.OnJsonCallFunc('x', nil)");

        Assert.Equal(1, _ui.Count("OnCallLuaFunc length:>>4"));
        Assert.Equal(1, _ui.Count("OnJsonCallback data:>>x lenght:>>1"));
    }
}
