/*
 * Joins a new GUID onto a shared parent folder, so two instances never get the same path; Combine
 * only builds paths below it and creates nothing.
 */
namespace Corvane.Player.Tests.Support;

/// <summary>A fresh folder under the system temp directory, deleted on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvane-player-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so one already removed is skipped.
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
