/*
 * Checks how the console's input history is recalled: stepping back stops at the oldest line, and
 * stepping forward ends at an empty prompt.
 */
namespace Corvane.Tests.Debug;

public sealed class ConsoleHistoryTests
{
    [Fact]
    public void Up_walks_back_to_the_oldest_and_down_returns_to_the_empty_prompt()
    {
        var history = new ConsoleHistory(capacity: 3);
        foreach (var line in new[] { "a", "b", "b", "c", "d" })
            history.Push(line);

        // With room for three, b, c and d remain; a further step back repeats "b". Going forward
        // past "d" gives the empty prompt once, then null.
        Assert.Equal(new string?[] { "d", "c", "b", "b" }, new[] { history.Previous(), history.Previous(), history.Previous(), history.Previous() }.AsEnumerable());
        Assert.Equal(new string?[] { "c", "d", "", null }, new[] { history.Next(), history.Next(), history.Next(), history.Next() }.AsEnumerable());
    }

    [Fact]
    public void Nothing_is_recalled_before_anything_was_typed()
    {
        var history = new ConsoleHistory();

        Assert.Null(history.Previous());
        Assert.Null(history.Next());
    }
}
