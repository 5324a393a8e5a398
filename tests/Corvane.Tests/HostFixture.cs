using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;

namespace Corvane.Tests;

/// <summary>A fresh engine with an emulated Android device in a temporary root, and a clean facade.</summary>
public sealed class HostFixture : IDisposable
{
    public HostFixture(RuntimePlatform platform = RuntimePlatform.Android, int bits = 64)
    {
        Host = new TestHost();
        Root = Path.Combine(Path.GetTempPath(), "corvane-host-" + Guid.NewGuid().ToString("N"));
        Device = new DeviceProfile(Root, platform) { ProcessBits = bits };
        Application.ApplyProfile(Device);
        // What the host derives from the device follows the new one, as on a player's start.
        AppConst.RebuildPath();
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
    }

    public TestHost Host { get; }

    public string Root { get; }

    public DeviceProfile Device { get; }

    /// <summary>Writes a script into the folder the Lua manager reads scripts from.</summary>
    public void WriteScript(string name, string source)
    {
        var path = Path.Combine(LuaManager.LuaResourceDirectory, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}
