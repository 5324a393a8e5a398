/*
 * Tests the scan that reports static fields which hold changeable state and which no reset owns.
 * Each fixture is a nested class with one kind of static. The test scans a fixture together with
 * its own nested types, strips the shared name prefix and compares the rest with the expected
 * list.
 */
using System.Reflection;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Testing;

public sealed class StaticStateScanTests
{
    /// <summary>
    /// A static constructor runs before the class's first use, so the registration is in place
    /// before a case is scanned. The reset itself does nothing; naming the type is what makes
    /// Registered, and Nested with it, count as owned.
    /// </summary>
    static StaticStateScanTests() => ProcessState.Register(StateLifetime.Process, () => { }, typeof(Registered));

    /// <summary>
    /// Entries read Class.Member (Type), in the order the scan returns them. An auto-property is
    /// listed under its own name, not that of its backing field.
    /// </summary>
    public static TheoryData<Type, string[]> Cases => new()
    {
        { typeof(Assignable), ["Assignable.Value (String)", "Assignable.s_count (Int32)"] },
        { typeof(ReadOnlyCollections), ["ReadOnlyCollections.s_array (Int32[])", "ReadOnlyCollections.s_list (List`1)", "ReadOnlyCollections.s_weak (ConditionalWeakTable`2)"] },
        { typeof(ReadOnlyValues), [] },
        { typeof(Registered), [] },
        { typeof(Registered.Nested), [] },
        { typeof(Deliberate), [] },
        { typeof(CachedLambda), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_statics_no_reset_owns(Type fixture, string[] expected)
    {
        var prefix = typeof(StaticStateScanTests).FullName + "+";

        // The non-public nested types bring in the compiler's class that holds the cached lambda,
        // which the scan must not report.
        var found = StaticStateScan.Unowned([fixture, .. fixture.GetNestedTypes(BindingFlags.NonPublic)]).Select(f => f[prefix.Length..]);

        Assert.Equal(expected, found);
    }

    private static class Assignable
    {
        public static string Value { get; set; } = "";
        private static int s_count;
        public static int Count => s_count++;
    }

    private static class ReadOnlyCollections
    {
        private static readonly int[] s_array = [1];
        private static readonly List<int> s_list = [];
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> s_weak = new();
        public static int Sum => s_array[0] + s_list.Count + s_weak.Count();
    }

    private static class ReadOnlyValues
    {
        public const int Limit = 3;
        private static readonly string s_name = "fixed";
        /// <summary>
        /// Read-only, and the value it builds is set once, unlike the collections above, whose
        /// contents can change behind a read-only field.
        /// </summary>
        private static readonly Lazy<object> s_lazy = new(() => new object());
        public static IReadOnlyList<int> Sizes { get; } = [1, 2];
        public static object Both => (s_name, s_lazy.Value);
    }

    private static class Registered
    {
        private static int s_count;
        public static int Count => s_count++;

        internal static class Nested
        {
            private static readonly List<int> s_items = [];
            public static int Count => s_items.Count;
        }
    }

    private static class Deliberate
    {
        /// <summary>
        /// Exempts a member with a stated reason. Without it the scan would list s_scratch as it
        /// does s_array, and Handle as it does Value.
        /// </summary>
        [ProcessWide("scratch buffer, filled before each use")]
        private static readonly int[] s_scratch = new int[4];
        [ProcessWide("native library, loaded once per process")]
        public static IntPtr Handle { get; private set; }
        public static int First => s_scratch[0] + (int)Handle;
    }

    // The compiler caches the lambda's delegate in a static field of a type of its own making.
    private static class CachedLambda
    {
        public static Func<int, int> Twice => x => x * 2;
    }
}
