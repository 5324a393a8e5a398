/*
 * Checks SceneText, which drives a main TextMesh on its object and copies on the children as one
 * label. Writing the text gives the main mesh the markup and the copies the same text without
 * tags; font size goes to them all, and sorting order puts the copies one below the main renderer.
 * Group builds the hierarchy with the main mesh first, so index 0 in TextMeshes and MeshRenderers
 * is the main one and the rest are copies.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Tests.Script;

namespace Corvane.Tests.UI.Effects;

public sealed class SceneTextTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A main text on the root and <paramref name="copies"/> copies under it, the last one inactive.</summary>
    private static SceneText Group(int copies)
    {
        var root = new GameObject("title");
        root.AddComponent<TextMesh>();
        root.AddComponent<MeshRenderer>();
        for (var i = 0; i < copies; i++)
        {
            var copy = new GameObject("shadow" + i);
            copy.Transform.SetParent(root.Transform);
            copy.AddComponent<TextMesh>();
            copy.AddComponent<MeshRenderer>();
            // An inactive copy shows that the lookup does not skip switched-off objects.
            if (i == copies - 1)
                copy.SetActive(false);
        }
        return root.AddComponent<SceneText>();
    }

    private static string[] Texts(SceneText text) => [.. text.TextMeshes.Select(m => m.Text)];

    [Fact]
    public void Markup_reaches_only_the_main_text_while_copies_get_the_bare_text()
    {
        var text = Group(copies: 2);

        text.text = "<color=#ff0000>Boss</color> <b>lv.3</b>";

        Assert.Equal(["<color=#ff0000>Boss</color> <b>lv.3</b>", "Boss lv.3", "Boss lv.3"], Texts(text));
        // Reading gives back the main mesh's text, so the tags survive a write and a read.
        Assert.Equal("<color=#ff0000>Boss</color> <b>lv.3</b>", text.text);
    }

    [Fact]
    public void A_colour_tag_colours_the_drawn_main_text_while_the_copy_draws_in_its_own_colour()
    {
        var backend = new HeadlessRenderBackend();
        Graphics.Use(_host.Loop, backend);
        var camera = new GameObject("Main").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var text = Group(copies: 1);
        // With a single copy, that copy is also the last and so was created inactive; it has to be
        // switched on to be drawn.
        text.TextMeshes[1].GameObject.SetActive(true);
        text.TextMeshes[1].Color = new Color(0f, 0f, 0f, 1f);

        text.text = "<color=#ff0000>Boss</color>";
        _host.Step();

        // What was drawn this frame: the main text's glyphs are red, the copy's keep the copy's black.
        Color32 red = new Color(1f, 0f, 0f, 1f);
        Assert.Contains(text.TextMeshes[0].Generator.Verts, v => v.Color == red);
        // Guards the next check, which would also pass if the copy had no glyphs at all.
        Assert.NotEmpty(text.TextMeshes[1].Generator.Verts);
        Assert.DoesNotContain(text.TextMeshes[1].Generator.Verts, v => v.Color == red);
        // One draw for the main text and one for its copy.
        Assert.Equal(2, backend.Draws.Count());
        Assert.Equal("Boss", text.TextMeshes[1].Text);
    }

    [Fact]
    public void The_main_renderer_gets_the_order_and_every_copy_one_less()
    {
        var text = Group(copies: 2);

        text.sortingOrder = 10;

        // Copies get 10 - 1 = 9, so they are sorted behind the main text; reading the property
        // returns the main renderer's 10.
        Assert.Equal([10, 9, 9], text.MeshRenderers.Select(r => r.SortingOrder));
        Assert.Equal(10, text.sortingOrder);
    }

    [Fact]
    public void Font_size_goes_to_every_text_mesh_inactive_ones_included()
    {
        var text = Group(copies: 2);

        text.fontSize = 28;

        Assert.Equal([28, 28, 28], text.TextMeshes.Select(m => m.FontSize));
        Assert.Equal(28, text.fontSize);
    }

    [Fact]
    public void Without_text_meshes_reads_are_neutral_and_writes_change_nothing()
    {
        var text = new GameObject("empty").AddComponent<SceneText>();

        // There is no mesh or renderer to hold these values, and the component does not remember
        // them: the reads below give an empty string and 0.
        text.text = "<b>x</b>";
        text.fontSize = 20;
        text.sortingOrder = 4;

        Assert.Equal("", text.text);
        Assert.Equal(0, text.fontSize);
        Assert.Equal(0, text.sortingOrder);
    }

    [Fact]
    public void An_empty_cache_is_looked_up_again_so_meshes_added_later_are_found()
    {
        var text = new GameObject("late").AddComponent<SceneText>();
        // This read performs a lookup that finds nothing. An empty result is not kept, so the
        // writes below search again and find the new mesh and renderer; a lookup kept when empty
        // would miss them.
        Assert.Empty(text.TextMeshes);

        text.GameObject.AddComponent<TextMesh>();
        text.GameObject.AddComponent<MeshRenderer>();
        text.text = "hi";
        text.sortingOrder = 3;

        Assert.Equal("hi", text.TextMeshes.Single().Text);
        Assert.Equal(3, text.MeshRenderers.Single().SortingOrder);
    }

    [Fact]
    public void Scripts_read_and_write_the_three_variables()
    {
        using var ui = new ScriptUi();
        var text = Group(copies: 1);
        ui.SetGlobal("label", text);

        ui.Run("label.text = '<i>9</i>' label.fontSize = 30 label.sortingOrder = 7");

        // The script's write takes the same path as one from C#: tags on the main text, bare text
        // on the copy.
        Assert.Equal(["<i>9</i>", "9"], Texts(text));
        Assert.Equal("<i>9</i>|30|7", ui.Eval("label.text .. '|' .. label.fontSize .. '|' .. label.sortingOrder"));
        // The mesh list is not exposed to scripts, so the name reads as nil, which arrives here as
        // null.
        Assert.Null(ui.Eval("label.TextMeshes"));
    }
}
