/*
 * Checks that the component registry turns JSON settings into a ScrollController and a CellView
 * that carry the values given. The constructor registers the host components first, because Create
 * finds a component by the type name in its JSON. The TestHost field is built before that and
 * disposed after each test.
 */
using System.Text.Json;
using Corvane.Engine.Serialization;
using Corvane.Engine.Testing;

namespace Corvane.Tests.Ui;

public sealed class ScrollSettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public ScrollSettingsTests() => HostComponents.Register();

    public void Dispose() => _host.Dispose();

    private static T Create<T>(string json) where T : class
    {
        var settings = JsonDocument.Parse(json).RootElement;
        // The "type" property picks the component: JSON without it throws, and a T that does not
        // fit the created object fails on the cast.
        return (T)(object)ComponentRegistry.Create(settings.GetProperty("type").GetString()!, settings);
    }

    [Fact]
    public void Templates_set_the_controllers_module_and_flags_and_the_cells_identifier_and_module()
    {
        var controller = Create<ScrollController>("""
            { "type": "ScrollController", "module": "BagList", "visibleChanged": "INVISIBLE", "scrolled": true, "snapped": true,
              "scrollingChanged": true, "scrollTweeningChanged": true }
            """);
        var cell = Create<CellView>("""{ "type": "CellView", "identifier": "item", "module": "BagItemCell" }""");

        Assert.Equal(("BagList", Visible.INVISIBLE), (controller.module, controller.visibleChanged));
        Assert.True(controller.scrolled && controller.snapped && controller.scrollingChanged && controller.scrollTweeningChanged);
        Assert.Equal(("item", "BagItemCell"), (cell.CellIdentifier, cell.module));
        Assert.Equal("Scroller", Create<ScrollController>("""{ "type": "ScrollController" }""").module);
    }
}
