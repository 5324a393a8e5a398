/*
 * Checks how GradientMask hands one shared material to the graphics below it and passes its
 * rectangle and fade widths to the shader. List builds the rectangle with its rows, a test adds
 * the mask, and a Step starts it; until then it has no material. Both shader vectors hold, in
 * world units, the low edge, its inner line, the high edge and its inner line. Thick gives the
 * widths in the order left, right, bottom, top. The shader comes from the bundles installed by the
 * resource fixture, whose host the tests step.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Tests.Resources;

namespace Corvane.Tests.UI.Effects;

public sealed class GradientMaskTests : IDisposable
{
    private static readonly int GradientX = Shader.PropertyToID("_GradientX");
    private static readonly int GradientY = Shader.PropertyToID("_GradientY");

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the
    /// constructor builds and steps the canvas.
    /// </summary>
    private readonly ResourceFixture _res = SharedBundles.Install();
    private readonly Transform _canvas;

    /// <summary>An overlay canvas, already fitted to the 720 x 1280 screen: world units are screen pixels from the bottom left.</summary>
    public GradientMaskTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        _canvas = root.Transform;
        Step();
    }

    public void Dispose() => _res.Dispose();

    private void Step(int frames = 1) => _res.Host.Host.Step(frames);

    /// <summary>A list from (100, 50) to (300, 250) in world units with three rows, the last inactive, and a plain graphic that is not maskable.</summary>
    private (RectTransform List, Graphic[] Rows) List()
    {
        var list = new GameObject("list").AddComponent<RectTransform>();
        list.SetParent(_canvas, worldPositionStays: false);
        // With anchors and pivot at the bottom left, the position is the list's lower left corner,
        // and a change of size moves only the right and top edges.
        list.AnchorMin = list.AnchorMax = list.Pivot = Vector2.Zero;
        list.AnchoredPosition = new Vector2(100, 50);
        list.SizeDelta = new Vector2(200, 200);
        var content = EffectStage.Rect("content", list, new Vector2(200, 600));
        var rows = new Graphic[3];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = EffectStage.Rect("row" + i, content, new Vector2(200, 60), new Vector2(0, 100 - 80 * i));
            // The middle row is a Text and the others are Images, so the mask is tried on two
            // kinds of graphic.
            rows[i] = i == 1 ? row.GameObject.AddComponent<Text>() : row.GameObject.AddComponent<Image>();
            if (i == rows.Length - 1)
                row.GameObject.SetActive(false);
        }
        return (list, rows);
    }

    [Fact]
    public void At_start_every_maskable_graphic_below_inactive_ones_included_shares_one_gradient_material()
    {
        var (list, rows) = List();
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();

        Assert.Equal("MyShader-UI-UIGradient", mask.Material!.Shader.Name);
        Assert.All(rows, r => Assert.Same(mask.Material, r.Material));
        // With no widths set, each inner line lies on its edge: 100 and 300 across, 50 and 250 up.
        Assert.Equal(new Vector4(100, 100, 300, 300), mask.Material.GetVector(GradientX));
        Assert.Equal(new Vector4(50, 50, 250, 250), mask.Material.GetVector(GradientY));
    }

    [Fact]
    public void Fade_widths_go_to_the_shader_as_the_edges_and_their_inner_lines()
    {
        var (list, _) = List();
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();

        mask.Thick = new Vector4(10, 0, 0, 10);

        // The left width of 10 moves the inner line inwards to 110, and the top width of 10 moves
        // its line down from 250 to 240. The right and bottom lines stay on their edges.
        Assert.Equal(new Vector4(100, 110, 300, 300), mask.Material!.GetVector(GradientX));
        Assert.Equal(new Vector4(50, 50, 250, 240), mask.Material.GetVector(GradientY));
    }

    [Fact]
    public void Setting_the_widths_it_already_has_changes_nothing()
    {
        var (list, rows) = List();
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();
        mask.Thick = new Vector4(4, 4, 4, 4);
        var version = mask.Material!.Version;
        // Taking the material off one row makes a second handing out visible: had the equal value
        // been processed, the row would carry the mask's material again.
        rows[0].Material = null;

        mask.Thick = new Vector4(4, 4, 4, 4);

        Assert.Equal(version, mask.Material.Version);
        Assert.Same(Graphic.DefaultGraphicMaterial, rows[0].Material);
    }

    [Fact]
    public void A_resized_rectangle_moves_the_edges_and_hands_the_material_to_graphics_added_since()
    {
        var (list, _) = List();
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();
        mask.Thick = new Vector4(0, 0, 20, 20);
        var late = EffectStage.Rect("late", list, new Vector2(10, 10)).GameObject.AddComponent<Image>();

        // The top edge goes from 250 to 450 while the bottom stays at 50. Widths of 20 then put
        // the inner lines at 70 and 430.
        list.SizeDelta = new Vector2(200, 400);
        Step();

        Assert.Equal(new Vector4(50, 70, 450, 430), mask.Material!.GetVector(GradientY));
        Assert.Same(mask.Material, late.Material);
    }

    [Fact]
    public void Destroying_the_mask_gives_every_graphic_below_its_default_material_back()
    {
        var (list, rows) = List();
        var custom = new Material(BuiltinShaders.UiDefault);
        // Set before the mask starts, to show that the mask does not remember it: after the mask
        // is destroyed the row has the default material, not this one.
        rows[0].Material = custom;
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();
        Assert.Same(mask.Material, rows[0].Material);

        EngineObject.Destroy(mask);
        Step();

        Assert.All(rows, r => Assert.Same(Graphic.DefaultGraphicMaterial, r.Material));
    }

    [Fact]
    public void Before_start_the_widths_are_only_kept_and_the_recalculation_touches_no_material()
    {
        var (list, rows) = List();
        // The list is made inactive before the mask is added, so the mask cannot start until it is
        // activated below.
        list.GameObject.SetActive(false);
        var mask = list.GameObject.AddComponent<GradientMask>();

        mask.Thick = new Vector4(1, 2, 3, 4);
        mask.RecalculateMats();

        Assert.Null(mask.Material);
        Assert.Equal(new Vector4(1, 2, 3, 4), mask.Thick);
        Assert.All(rows, r => Assert.Same(Graphic.DefaultGraphicMaterial, r.Material));

        list.GameObject.SetActive(true);
        Step();
        // The widths kept from before the start now take effect: left 1 gives 101, and right 2
        // gives 300 - 2 = 298.
        Assert.Equal(new Vector4(100, 101, 300, 298), mask.Material!.GetVector(GradientX));
    }

    [Fact]
    public void Without_the_shader_the_graphics_keep_their_default_material()
    {
        _res.Manager.UnloadAssetBundle("sharedmats", true);
        _res.Manager.UnloadAssetBundle("sharedshaders", true);
        // Makes sure the shader really cannot be loaded any more; otherwise the assertions below
        // would test the ordinary case.
        Assert.Null(_res.Manager.LoadShaderSyncFromBundle("sharedshaders", "MyShader-UI-UIGradient"));
        var (list, rows) = List();
        var mask = list.GameObject.AddComponent<GradientMask>();
        Step();

        Assert.Null(mask.Material);
        Assert.All(rows, r => Assert.Same(Graphic.DefaultGraphicMaterial, r.Material));
    }

    [Fact]
    public void Layouts_give_the_widths()
    {
        HostComponents.Register();
        _res.Host.Host.LoadScene("""
            { "objects": [ { "name": "list", "components": [ { "type": "RectTransform" }, { "type": "GradientMask", "thick": [1, 2, 3, 4] } ] } ] }
            """);

        // No step is needed, since the widths can be read before the mask starts.
        Assert.Equal(new Vector4(1, 2, 3, 4), GameObject.Find("list")!.GetComponent<GradientMask>()!.Thick);
    }
}
