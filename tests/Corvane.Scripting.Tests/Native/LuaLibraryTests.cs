/*
 * Checks that the native Lua libraries load on the machine running the tests, and that a path to a
 * missing library yields one message naming the package to install.
 */
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Tests.Native;

public sealed class LuaLibraryTests
{
    [Fact]
    public void The_system_libraries_load()
    {
        Assert.True(LuaLibrary.TryLoad(out var error), error);
        Assert.Null(error);
    }

    [Theory]
    [InlineData("/nonexistent/libluajit.so", null, "LuaJIT not found: install the Debian package libluajit-5.1-2 (or set CORVANE_LUAJIT)")]
    [InlineData(null, "/nonexistent/libcjson.so", "lua-cjson not found: install the Debian package lua-cjson (or set CORVANE_LUA_CJSON)")]
    public void A_missing_library_is_one_line_naming_its_package(string? luaJit, string? cjson, string expected)
    {
        // In the second case the LuaJIT path is null and the message names only lua-cjson, so a
        // null path must still resolve to an installed library.
        Assert.Equal(expected, LuaLibrary.LoadAll(luaJit, cjson, out _, out _));
    }
}
