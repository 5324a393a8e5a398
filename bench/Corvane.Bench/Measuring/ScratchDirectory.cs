namespace Corvane.Bench.Measuring;

/// <summary>A temporary folder for one suite's builds, devices and downloads; removed with everything in it.</summary>
internal sealed class ScratchDirectory : IDisposable
{
    public ScratchDirectory(string suite)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"corvane-bench-{suite}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
