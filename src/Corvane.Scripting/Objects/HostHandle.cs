using System.Runtime.InteropServices;

namespace Corvane.Scripting.Objects;

/// <summary>The payload of a host-object userdata: which state, which slot, which generation of it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct HostHandle
{
    public const int ExpectedMagic = 0x43525648;

    public int Magic;
    public int State;
    public int Slot;
    public int Generation;
}
