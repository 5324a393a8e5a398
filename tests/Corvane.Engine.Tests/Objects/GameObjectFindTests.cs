/*
 * Tests finding objects by name, path and tag. The constructor builds one small tree for all
 * tests: Canvas with an active Windows branch and an inactive Hidden branch, plus a second root
 * that shares the name LoadingPanel. The queries then show how activity, depth and duplicate names
 * decide the result.
 */
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Objects;

public sealed class GameObjectFindTests : IDisposable
{
    private readonly TestHost _host = new();

    public GameObjectFindTests()
    {
        // The tag has to be known before it is assigned below; looking up an unregistered one
        // throws.
        TagRegistry.Register("Windows");
        var canvas = new GameObject("Canvas");
        var windows = Child(canvas, "Windows");
        windows.Tag = "Windows";
        Child(windows, "LoadingPanel");
        var hidden = Child(canvas, "Hidden");
        hidden.SetActive(false);
        Child(hidden, "Inner");
        // Made last and at the root: a search for the bare name still has to return the older,
        // nested panel.
        _ = new GameObject("LoadingPanel");
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// A bare name matches at any depth, but a query with a slash starts at a root, so
    /// "Windows/LoadingPanel" finds nothing. Inner is active itself and is left out because its
    /// parent is not.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("LoadingPanel", "Canvas/Windows/LoadingPanel")]
    [InlineData("Canvas/Windows/LoadingPanel", "Canvas/Windows/LoadingPanel")]
    [InlineData("/Canvas/Windows", "Canvas/Windows")]
    [InlineData("Windows/LoadingPanel", null)]
    [InlineData("Inner", null)]
    [InlineData("Canvas/Hidden/Inner", null)]
    [InlineData("Missing", null)]
    public void FindsActiveObjectsByNameOrRootPath(string query, string? expectedPath)
    {
        var found = GameObject.Find(query);
        Assert.Equal(expectedPath, found is null ? null : PathOf(found));
    }

    [Fact]
    public void TransformFindIsRelativeAndIncludesInactiveChildren()
    {
        var canvas = GameObject.Find("Canvas")!.Transform;
        Assert.Equal("Inner", canvas.Find("Hidden/Inner")?.GameObject.Name);
        Assert.Null(canvas.Find("Windows/Nope"));
    }

    [Fact]
    public void FindWithTagReturnsTheActiveTaggedObjectAndRejectsUnknownTags()
    {
        Assert.Equal("Windows", GameObject.FindWithTag("Windows")?.Name);
        Assert.Null(GameObject.FindWithTag("MainCamera"));
        // A known tag that no object carries gives null, while an unknown one is an error.
        Assert.Throws<ArgumentException>(() => GameObject.FindWithTag("Pops"));
    }

    [Fact]
    public void SurvivingObjectsAreFoundAndOnlyRootsSurvive()
    {
        var sdk = new GameObject("MySDK");
        EngineObject.DontDestroyOnLoad(sdk);
        Assert.Same(sdk, GameObject.Find("MySDK"));

        var windows = GameObject.Find("Canvas/Windows")!;
        // Windows has a parent, so the call logs a warning instead of throwing.
        EngineObject.DontDestroyOnLoad(windows);
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Text.Contains("root objects only"));
    }

    /// <summary>
    /// Walks up from the object and puts each name in front, giving "Canvas/Windows/LoadingPanel".
    /// This tells the two panels apart, which their names alone could not.
    /// </summary>
    private static string PathOf(GameObject gameObject)
    {
        var parts = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
            parts.Insert(0, t.GameObject.Name);
        return string.Join('/', parts);
    }
}
