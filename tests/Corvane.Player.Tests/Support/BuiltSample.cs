namespace Corvane.Player.Tests.Support;

/// <summary>One content build of the sample game for a test class: its Android package holds the shipped bundles.</summary>
public sealed class BuiltSample : IDisposable
{
    private readonly TempDirectory _temp = new();

    public BuiltSample() => Content = SampleContent.Build(_temp.Combine("build"));

    /// <summary>The builder's output folder.</summary>
    public string Content { get; }

    /// <summary>The emulated Android package, with the bundles under "assets/Android/".</summary>
    public string Package => Path.Combine(Content, "Android", "package", "package.zip");

    public void Dispose() => _temp.Dispose();
}
