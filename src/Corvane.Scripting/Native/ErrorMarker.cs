using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>Unique light-userdata values shared by every state: the error marker and registry keys.</summary>
internal static unsafe class ErrorMarker
{
    private static readonly byte* s_block = (byte*)NativeMemory.AllocZeroed(4);

    /// <summary>First result of a host entry that failed; the second is the message.</summary>
    public static IntPtr Value => (IntPtr)s_block;

    /// <summary>Registry key under which a state keeps its own index.</summary>
    public static IntPtr StateKey => (IntPtr)(s_block + 1);

    /// <summary>Registry key of the slot-to-userdata table with weak values.</summary>
    public static IntPtr ProxiesKey => (IntPtr)(s_block + 2);
}
