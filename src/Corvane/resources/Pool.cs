using Corvane.Engine;

namespace Corvane;

/// <summary>
/// One unbounded last-in first-out free list per element type, shared by every manager. Items come back as
/// they were put: nothing is cleared. Main thread only.
/// </summary>
public static class Pool
{
    public static int Count<T>() where T : new() => Free<T>.Items.Count;

    public static T Get<T>() where T : new()
    {
        var free = Free<T>.Items;
        if (free.Count == 0)
            return new T();
        var item = free[^1];
        free.RemoveAt(free.Count - 1);
        return item;
    }

    public static void Put<T>(T item) where T : new() => Free<T>.Items.Add(item);

    private static class Free<T>
    {
        [ProcessWide("free items serve any run, as on a device")]
        public static readonly List<T> Items = [];
    }
}
