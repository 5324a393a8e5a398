/*
 * Checks MyStack, a last-in, first-out stack of fixed capacity that drops its oldest entry when
 * pushed while full.
 */
namespace Corvane.Tests.UI;

public sealed class MyStackTests
{
    [Fact]
    public void Pops_in_reverse_order_of_pushes()
    {
        var stack = new MyStack(4);
        stack.Push("a");
        stack.Push("b");
        stack.Push("c");

        Assert.Equal(3, stack.Count);
        Assert.Equal(["c", "b", "a"], [stack.Pop(), stack.Pop(), stack.Pop()]);
        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void A_full_stack_overwrites_its_oldest_entry_and_stays_full()
    {
        var stack = new MyStack(3);
        // With capacity 3, "d" replaces "a" and "e" replaces "b", so "c" is the oldest entry left.
        foreach (var item in new[] { "a", "b", "c", "d", "e" }) stack.Push(item);

        Assert.Equal(3, stack.Count);
        Assert.Equal(["e", "d", "c"], [stack.Pop(), stack.Pop(), stack.Pop()]);
    }

    [Fact]
    public void Pushes_after_pops_wrap_around_the_ring()
    {
        var stack = new MyStack(2);
        stack.Push("a");
        Assert.Equal("a", stack.Pop());
        // The pop freed a place, so "b" and "c" fill the stack and only "d" overwrites, taking the
        // place of "b".
        stack.Push("b");
        stack.Push("c");
        stack.Push("d");

        Assert.Equal(["d", "c"], [stack.Pop(), stack.Pop()]);
    }

    [Fact]
    public void Popping_an_empty_stack_is_an_error()
    {
        var stack = new MyStack(1);
        stack.Push("a");
        stack.Pop();

        Assert.Equal("Stack is empty", Assert.Throws<InvalidOperationException>(() => stack.Pop()).Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_capacity_below_one_is_refused(int length)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new MyStack(length));
        // Compares the start only, since this exception type can append the parameter's name and
        // value to the message.
        Assert.StartsWith("expected length should more than zero", error.Message);
    }
}
