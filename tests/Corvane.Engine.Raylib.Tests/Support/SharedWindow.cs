using System.Diagnostics.CodeAnalysis;
using Corvane.TestSupport.Display;

namespace Corvane.Engine.Raylib.Tests.Support;

/// <summary>The one window of this test assembly (see <see cref="WindowThread"/>), shared by the window collection.</summary>
public sealed class SharedWindow : IDisposable
{
    private readonly WindowThread _window = new();

    /// <summary>Runs <paramref name="test"/> on the window thread with the window at the given size and no render pass.</summary>
    public void Run(int width, int height, Action<RaylibPlatform> test) => _window.Run(width, height, test);

    public void Dispose() => _window.Dispose();
}

[SuppressMessage("Naming", "CA1711", Justification = "An xunit collection definition, named as xunit calls them.")]
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "window";
}
