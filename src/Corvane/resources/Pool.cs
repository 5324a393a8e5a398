using Corvane.Engine;

namespace Corvane;

/// <summary>
/// One unbounded last-in first-out free list per element type, shared by every manager. Items come back as
/// they were put: nothing is cleared. Main thread only.
/// </summary>
public static class Pool<T> where T : new()
{
    [ProcessWide("free items serve any run, as on a device")]
    private static readonly List<T> s_free = [];

    public static int Count => s_free.Count;

    public static T Get()
    {
        if (s_free.Count == 0)
            return new T();
        var item = s_free[^1];
        s_free.RemoveAt(s_free.Count - 1);
        return item;
    }

    public static void Put(T item) => s_free.Add(item);
}
