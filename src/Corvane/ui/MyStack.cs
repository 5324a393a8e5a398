using System.Diagnostics.CodeAnalysis;

namespace Corvane;

/// <summary>
/// A string stack of fixed capacity kept as a ring: pushing onto a full stack overwrites the oldest entry,
/// so it always holds the most recent ones.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "The panel manager's design names this stack.")]
public sealed class MyStack
{
    private readonly string[] _array;
    private readonly int _length;
    private int _size;
    private int _tail = -1;

    public MyStack(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "expected length should more than zero");
        _length = length;
        _array = new string[length];
    }

    public int Count => _size;

    public void Push(string item)
    {
        if (_size < _length) _size++;
        _tail = (_tail + 1) % _length;
        _array[_tail] = item;
    }

    public string Pop()
    {
        if (_size == 0) throw new InvalidOperationException("Stack is empty");
        _size--;
        var item = _array[_tail];
        _tail = _tail == 0 ? _length - 1 : _tail - 1;
        return item;
    }
}
