/*
 * Checks the table from engine keys to Raylib keys, first as a whole for gaps and clashes, then by
 * samples from the ends of key ranges and from keys whose names differ.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Raylib.Input;
using Raylib_cs;

namespace Corvane.Engine.Raylib.Tests.Input;

public class RaylibKeyMapTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnRaylibKey()
    {
        var mapped = RaylibKeyMap.Keys.Select(RaylibKeyMap.ToRaylib).ToList();

        // Exactly one KeyCode value may stay unmapped, so a key added to the enum without a
        // mapping fails here.
        Assert.Equal(Enum.GetValues<KeyCode>().Length - 1, mapped.Count);
        // Two engine keys sharing one Raylib key would make the distinct count smaller.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
    }

    [Theory]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    public void RangesAndRenamedKeysLineUp(KeyCode key, KeyboardKey expected)
        => Assert.Equal(expected, RaylibKeyMap.ToRaylib(key));
}
