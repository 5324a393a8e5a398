using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>Figures a long run compares between its start and its end, to see that nothing is kept that should go.</summary>
public sealed partial class Util
{
    /// <summary>Host objects the scripts hold right now (0 before the scripts start).</summary>
    public static int HostObjectCount() => Lua?.GetLuaState() is { } state ? state.HostObjectCount : 0;

    /// <summary>Bundles the resource manager has registered right now (0 before it exists).</summary>
    public static int LoadedBundleCount() =>
        AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource) is { } resources ? resources.LoadedBundleCount : 0;

    /// <summary>
    /// Kilobytes of managed heap after a full collection: collect, run the finalizers the collection found,
    /// collect what they let go. Stops the game for as long as that takes: for diagnostics, never per frame.
    /// </summary>
    public static long CollectedHeapKilobytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(false) / 1024;
    }

    /// <summary>Textures and render targets the renderer holds on the GPU right now (0 without a GPU, headless).</summary>
    public static int GpuTextureCount() => Graphics.Backend is IGpuTextureCount gpu ? gpu.LiveTextureCount : 0;

    /// <summary>Kilobytes of this process's memory resident in RAM right now.</summary>
    public static long ResidentKilobytes() => Environment.WorkingSet / 1024;

    /// <summary>Files, sockets and pipes this process holds open right now; -1 where the system does not list them.</summary>
    public static int OpenFileCount()
    {
        const string Listed = "/proc/self/fd";
        // The listing holds one handle of its own while it reads, in every count alike.
        return Directory.Exists(Listed) ? Directory.EnumerateFileSystemEntries(Listed).Count() : -1;
    }
}
