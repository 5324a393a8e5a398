using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>A small memory file system mounted over a folder (needs root, as on the build machines), to run the device out of space.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _folder;
    private readonly string _filler;

    public SmallDisk(string folder, int kilobytes = 2048)
    {
        _folder = folder;
        _filler = Path.Combine(folder, "filler.bin");
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", folder);
    }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var file = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true)
                file.Write(block);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(_filler);

    /// <summary>From now on every write is refused, as on a path the application may not write.</summary>
    public void DenyWrites() => Run("mount", "-o", "remount,ro", _folder);

    public void Dispose() => Run("umount", "-l", _folder);

    private static void Run(string command, params string[] arguments)
    {
        var result = TestProcess.Run(command, arguments, TimeSpan.FromSeconds(30));
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)} failed ({result.ExitCode}): {result.Error}. These tests need root to mount a small tmpfs.");
    }
}
