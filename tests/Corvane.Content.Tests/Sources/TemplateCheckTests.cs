/*
 * Checks that the builder and the host agree on which components a template may name. One test
 * builds a template that uses the host's own types; the other compares the builder's list of names
 * with the types the host really registers.
 */
using Corvane.Content.Sources;
using Corvane.Engine;
using Corvane.Engine.Serialization;

namespace Corvane.Content.Tests.Sources;

public sealed class TemplateCheckTests : IDisposable
{
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    [Fact]
    public void A_template_with_the_hosts_own_components_builds()
    {
        _source.Write("assets/ui/Guide.prefab.json", """
            { "name": "Guide", "components": [ { "type": "RectTransform" }, { "type": "GuiderImage" }, { "type": "LuaBehaviour" } ],
              "children": [ { "name": "Label", "components": [ { "type": "SceneText" }, { "type": "Text", "text": "hi", "fontSize": 20 } ] } ] }
            """);

        var result = SourceFixture.Build(_source.Options());

        Assert.True(File.Exists(Path.Combine(result.PlatformDirectory, "ui.assetbundle")));
    }

    [Fact]
    public void The_builder_accepts_exactly_the_component_types_the_host_registers()
    {
        // Registration must come first, as the filter below asks the registry about each type.
        HostComponents.Register();

        var registeredByHost = typeof(HostComponents).Assembly.GetTypes().Concat(typeof(Corvane.Runtimes.Skeleton.SkeletonAnimation).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && ComponentRegistry.IsRegistered(t.Name))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);

        // Equality works both ways: a component registered by the host but absent from the
        // builder's list fails here, and so does a listed name that the host does not register.
        Assert.Equal(registeredByHost, TemplateCheck.HostComponentNames.Order(StringComparer.Ordinal));
    }
}
