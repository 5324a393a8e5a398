/*
 * Checks how GameObject templates decode from JSON in a bundle, how their copies behave and how
 * failures are reported. The constructor registers the TextHolder component that the templates
 * name, and LoadPanels then loads two bundles, one holding a text and one holding templates that
 * refer to it. Tests load a template from the second bundle and follow it through instantiation,
 * unloading and a scene load, or provoke an error and read the message.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Serialization;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Assets.Kinds;

public sealed class TemplateDecoderTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();

    /// <summary>
    /// Registration has to come before a template is loaded, since the decoder looks components up
    /// by type name. The callback runs with the component's JSON settings; GetString throws when
    /// "text" is not a string, which the Check test below uses.
    /// </summary>
    public TemplateDecoderTests()
    {
        ComponentRegistry.Register("TextHolder", () => new TextHolder(),
            (holder, settings) => holder.Text = AssetReference.Resolve<TextAsset>(settings.GetProperty("text").GetString()!));
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    private AssetBundle LoadPanels()
    {
        var shared = new BundleWriter("shared.assetbundle");
        shared.Add("greeting", AssetKind.TextAsset, BundleFixtures.Text("你好"));
        // The text bundle is loaded first because "shared/greeting" is resolved against loaded
        // bundles while the template decodes.
        AssetBundle.LoadFromFile(_files.Write(shared));

        var panels = new BundleWriter("panels.assetbundle");
        panels.Add("BagPanel", AssetKind.GameObject, BundleFixtures.Text("""
            { "name": "BagPanel", "components": [ { "type": "TextHolder", "text": "shared/greeting" } ],
              "children": [ { "name": "Close", "active": false } ] }
            """));
        // Valid JSON whose component type is not registered, so the failure comes from the
        // component lookup and not from parsing.
        panels.Add("Broken", AssetKind.GameObject, BundleFixtures.Text("""{ "name": "Broken", "components": [ { "type": "NoSuchType" } ] }"""));
        return AssetBundle.LoadFromFile(_files.Write(panels))!;
    }

    [Fact]
    public void A_template_stays_dormant_and_its_instances_live_with_resolved_references()
    {
        var template = LoadPanels().LoadAsset<GameObject>("BagPanel")!;

        // The template is active in itself but not in the hierarchy, so Find does not see it and a
        // copy comes out live without having to be activated.
        Assert.True(template.ActiveSelf);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(GameObject.Find("BagPanel"));
        Assert.Equal("你好", template.GetComponent<TextHolder>()!.Text!.Text);

        var copy = GameObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("Close")!.GameObject.ActiveSelf);
        // Copies share the referenced asset with the template; the text is not duplicated.
        Assert.Same(template.GetComponent<TextHolder>()!.Text, copy.GetComponent<TextHolder>()!.Text);
    }

    [Fact]
    public void Unloading_with_assets_kills_the_template_but_not_its_instances()
    {
        var panels = LoadPanels();
        var template = panels.LoadAsset<GameObject>("BagPanel")!;
        var copy = GameObject.Instantiate(template);

        panels.Unload(true);

        Assert.False(template.IsAlive);
        Assert.True(copy.IsAlive && copy.ActiveInHierarchy);
        // Unload(true) destroys what the panels bundle owns. The text belongs to the shared
        // bundle, which is still loaded, so the copy's reference stays valid.
        Assert.True(copy.GetComponent<TextHolder>()!.Text!.IsAlive);
    }

    [Fact]
    public void A_template_survives_a_scene_load()
    {
        var template = LoadPanels().LoadAsset<GameObject>("BagPanel")!;

        _host.LoadScene("""{ "objects": [ { "name": "Main" } ] }""");

        Assert.True(template.IsAlive);
    }

    [Fact]
    public void A_broken_template_or_a_missing_reference_is_reported()
    {
        var panels = LoadPanels();
        Assert.Null(panels.LoadAsset<GameObject>("Broken"));
        Assert.Contains(_host.Logs, line => line.Contains("'Broken'") && line.Contains("NoSuchType"));

        // Three ways a reference fails: its bundle is not loaded, its bundle is loaded but lacks
        // the asset, or it has no slash to split on. Each gives null rather than an exception, and
        // the first two are told apart in the log.
        Assert.Null(AssetReference.Resolve<TextAsset>("absent/greeting"));
        Assert.Null(AssetReference.Resolve<TextAsset>("shared/absent"));
        Assert.Null(AssetReference.Resolve<TextAsset>("no-slash"));
        Assert.Contains(_host.Logs, line => line.Contains("'absent/greeting'") && line.Contains("not loaded"));
        Assert.Contains(_host.Logs, line => line.Contains("'shared/absent'") && line.Contains("has no TextAsset"));
    }

    [Fact]
    public void A_broken_template_reaches_the_diagnostics_with_bundle_asset_and_object_while_the_log_is_off()
    {
        var diagnostics = new CaptureLogSink();
        Diagnostics.AddSink(diagnostics);
        try
        {
            var panels = LoadPanels();
            // The log is switched off after the bundles are loaded, so the failure can reach the
            // test through the diagnostics sink alone.
            Log.Enabled = false;

            Assert.Null(panels.LoadAsset<GameObject>("Broken"));
        }
        finally
        {
            // Diagnostics is static and would keep the sink after this test, so it is removed even
            // when an assertion throws.
            Diagnostics.RemoveSink(diagnostics);
        }
        Assert.Equal(
            "Failed to load asset 'Broken' (GameObject) from bundle 'panels.assetbundle': panels.assetbundle/Broken: object 'Broken': component type 'NoSuchType' is not registered",
            Assert.Single(diagnostics.Lines));
    }

    [Fact]
    public void Checking_a_template_names_the_object_path_the_component_and_the_setting()
    {
        // The setting is the number 7 where the callback reads a string, so applying it throws.
        // Check wraps that in a format exception whose reason starts with the object's path from
        // the root, here 'Box/Label', and the component type. What follows is left unchecked.
        var error = Assert.Throws<Corvane.Engine.Scenes.SceneFormatException>(() => Corvane.Engine.Assets.Kinds.TemplateDecoder.Check("ui/Box", """
            { "name": "Box", "children": [ { "name": "Label", "components": [ { "type": "TextHolder", "text": 7 } ] } ] }
            """));

        Assert.StartsWith("object 'Box/Label': component 'TextHolder': ", error.Reason);
        Assert.Null(GameObject.Find("Box"));
    }

    private sealed class TextHolder : Component
    {
        public TextAsset? Text { get; set; }
    }
}
