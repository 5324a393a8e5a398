using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// Unique light-userdata values shared by every state: the error marker and registry keys. The block is
/// larger than the keys need so reading a host handle's size through any of them stays inside it.
/// </summary>
internal static unsafe class ErrorMarker
{
    private static readonly byte* s_block = (byte*)NativeMemory.AllocZeroed(64);

    /// <summary>The result of a host entry that failed; its message waits in the failure table.</summary>
    public static IntPtr Value => (IntPtr)s_block;

    /// <summary>Registry key under which a state keeps its own index.</summary>
    public static IntPtr StateKey => (IntPtr)(s_block + 1);

    /// <summary>Registry key of the slot-to-userdata table with weak values.</summary>
    public static IntPtr ProxiesKey => (IntPtr)(s_block + 2);

    /// <summary>Registry key of the table whose first slot holds the last failing entry's message.</summary>
    public static IntPtr FailureKey => (IntPtr)(s_block + 3);
}
