/*
 * Checks how MaskExtension keeps particle effects inside a panel's rectangle. Two hidden renderers
 * draw the same frame-shaped mesh, which fills the canvas outside the panel: the first sets a
 * stencil bit there, the second clears it, and content sorted between them draws only where the
 * bit is unset. xUnit creates the class anew for each test, so the constructor builds a fresh
 * camera and canvas. Panel then adds the mask and steps until layout has settled, and the tests
 * read the resulting orders, mesh vertices, mesh version or draw list.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Tests.Resources;

namespace Corvane.Tests.UI.Effects;

public sealed class MaskExtensionTests : IDisposable
{
    private static readonly string[] StencilNames = ["Stencil1", "Stencil2"];

    /// <summary>
    /// Supplies both the host that runs the frames and the bundles that hold the stencil materials,
    /// so it has to be in place before a mask looks its materials up.
    /// </summary>
    private readonly ResourceFixture _res = SharedBundles.Install();
    private readonly HeadlessRenderBackend _backend = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// A 720 x 1280 camera canvas at sorting order 5, one world unit a pixel, centred on the world origin: its
    /// rectangle runs from (-360, -640) to (360, 640).
    /// </summary>
    public MaskExtensionTests()
    {
        Graphics.Use(_res.Host.Host.Loop, _backend);
        var camera = new GameObject("GuiCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Orthographic size is half the view height, so 2 * 640 = 1280 units span the 1280 pixels
        // of the screen.
        camera.OrthographicSize = 640f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        _canvas = root.AddComponent<Canvas>();
        _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _canvas.WorldCamera = camera;
        // With the camera at z -10, a distance of 10 puts the canvas plane at z 0, which is why
        // the expected corners have z 0.
        _canvas.PlaneDistance = 10f;
        _canvas.SortingOrder = 5;
    }

    public void Dispose() => _res.Dispose();

    private void Step(int frames = 1) => _res.Host.Host.Step(frames);

    /// <summary>A 200 x 100 panel from (-50, -30) to (150, 70) with particle effects below it at the given orders.</summary>
    private MaskExtension Panel(params int[] orders)
    {
        var panel = EffectStage.Rect("panel", _canvas.Transform, new Vector2(200, 100), new Vector2(50, 20));
        // Set so that the first test can tell that the stencil children take over the panel's
        // layer.
        panel.GameObject.Layer = 5;
        for (var i = 0; i < orders.Length; i++)
        {
            var effect = new GameObject("fx" + i);
            effect.Transform.SetParent(panel);
            // Adding the system brings its renderer along, which the next line fetches. With
            // PlayOnAwake off, no particles appear until a test emits them.
            effect.AddComponent<ParticleSystem>().PlayOnAwake = false;
            effect.GetComponent<ParticleSystemRenderer>()!.SortingOrder = orders[i];
        }
        // Added after the effects, so that their renderers already exist when the mask works out
        // its second order.
        var mask = panel.GameObject.AddComponent<MaskExtension>();
        // The canvas takes the screen's size in the first frame's layout; the frame follows in the next.
        Step(2);
        return mask;
    }

    /// <summary>
    /// Reading the first stencil's mesh is enough, because both stencils share one mesh.
    /// </summary>
    private static Mesh Frame(MaskExtension mask) => mask.FirstStencil!.GetComponent<MeshFilter>()!.SharedMesh!;

    [Fact]
    public void Two_hidden_children_draw_the_band_between_the_canvas_and_the_rectangle_with_the_shared_materials()
    {
        var mask = Panel();

        var children = StencilNames.Select(n => mask.Transform.FindChild(n)!.GameObject).ToArray();
        Assert.All(children, c => Assert.Equal((HideFlags.HideInHierarchy, 5), (c.HideFlags, c.Layer)));
        Assert.Equal(["Stencil1", "Stencil2"], children.Select(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.Name));
        Assert.Same(MaskExtension.Stencil1, mask.FirstStencil!.SharedMaterial);
        Assert.Same(MaskExtension.Stencil2, mask.SecondStencil!.SharedMaterial);
        Assert.Same(Frame(mask), mask.SecondStencil.GetComponent<MeshFilter>()!.SharedMesh);

        // The vertices are in the stencil's local space, so they are taken to world space before
        // being compared with the canvas and panel corners.
        var toWorld = mask.FirstStencil.Transform;
        Assert.Equal(
        [
            new(-360, -640, 0), new(-360, 640, 0), new(360, 640, 0), new(360, -640, 0),
            new(-50, -30, 0), new(-50, 70, 0), new(150, 70, 0), new(150, -30, 0),
        ], Frame(mask).Vertices.Select(v => Round(toWorld.TransformPoint(v))));
        // Two triangles fill each side of the band: 0, 1, 4 and 4, 1, 5 make the left one. No
        // triangle joins only the inner corners 4 to 7, so the panel's own area stays unmarked.
        Assert.Equal([0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 4, 4, 7, 3], Frame(mask).Triangles);
    }

    [Fact]
    public void The_shared_materials_mark_the_top_stencil_bit_and_clear_it_and_the_masked_material_tests_it()
    {
        var mark = MaskExtension.Stencil1!.Stencil;
        var clear = MaskExtension.Stencil2!.Stencil;
        var masked = _res.Manager.LoadMaterialSyncFromBundle("sharedmats", "StencilMasked")!.Stencil;

        // Replace writes the reference 128 through the mask 128, so only the top bit changes and
        // the lower seven stay free for other uses. With colour writes off, the frame itself is
        // invisible.
        Assert.Equal((CompareFunction.Always, (byte)128, (byte)128, StencilOp.Replace, false), (mark.Compare, mark.Reference, mark.WriteMask, mark.PassOp, mark.ColorWrite));
        Assert.Equal((CompareFunction.Always, (byte)128, StencilOp.Zero, false), (clear.Compare, clear.WriteMask, clear.PassOp, clear.ColorWrite));
        // A write mask of 0 means that masked content leaves the stencil as it was, so one effect
        // cannot change what the next one is tested against.
        Assert.Equal((CompareFunction.NotEqual, (byte)128, (byte)128, (byte)0), (masked.Compare, masked.Reference, masked.ReadMask, masked.WriteMask));
        // A stencil that the mark set passes none of the masked test; one it left alone passes it.
        Assert.NotEqual(128 & masked.ReadMask, 0 & masked.ReadMask);
    }

    /// <summary>
    /// The second order is the larger of the canvas order plus 20 and the highest effect order.
    /// Orders 7, 12 and 9 stay under 5 + 20 = 25, so 25 stands; 40 exceeds it and is taken instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 12, 9 }, 5, 25)]
    [InlineData(new[] { 7, 40 }, 5, 40)]
    [InlineData(new int[0], 5, 25)]
    public void The_first_stencil_draws_with_the_canvas_and_the_second_after_every_renderer_below(int[] orders, int first, int second)
    {
        var mask = Panel(orders);

        Assert.Equal((first, second), (mask.FirstStencil!.SortingOrder, mask.SecondStencil!.SortingOrder));
    }

    [Fact]
    public void Without_a_canvas_above_the_orders_start_from_zero()
    {
        // This rectangle has no parent, so there is no canvas order to start from: the base is 0
        // and the second stencil gets 0 + 20.
        var rect = new GameObject("floating").AddComponent<RectTransform>();
        var mask = rect.GameObject.AddComponent<MaskExtension>();
        Step();

        Assert.Equal((0, 20), (mask.FirstStencil!.SortingOrder, mask.SecondStencil!.SortingOrder));
    }

    [Fact]
    public void The_second_order_never_drops_when_a_renderer_goes_and_follows_one_added_when_the_children_change()
    {
        var mask = Panel(7, 40);

        EngineObject.Destroy(mask.Transform.FindChild("fx1")!.GameObject);
        Step(2);
        // Computed afresh from the remaining effect at 7, the order would be 25; staying at 40
        // shows that the highest value reached is kept.
        Assert.Equal(40, mask.SecondStencil!.SortingOrder);

        var late = new GameObject("late");
        late.AddComponent<ParticleSystem>().PlayOnAwake = false;
        late.GetComponent<ParticleSystemRenderer>()!.SortingOrder = 60;
        // Placed under fx0 it is a grandchild of the panel, whose own child list does not change,
        // so order 60 goes unnoticed for now.
        late.Transform.SetParent(mask.Transform.FindChild("fx0")!);
        Step();
        Assert.Equal(40, mask.SecondStencil.SortingOrder);

        // Moving it directly under the panel changes the panel's children, which makes the mask
        // look at the renderers again.
        late.Transform.SetParent(mask.Transform);
        Step();
        Assert.Equal(60, mask.SecondStencil.SortingOrder);
    }

    [Fact]
    public void Moving_rebuilds_the_frame_once_in_the_next_frame_and_a_still_object_never_does()
    {
        var mask = Panel();
        // The mesh version serves as a rebuild counter: an equal value means that the mesh was not
        // written in between.
        var version = Frame(mask).Version;
        Step(5);
        Assert.Equal(version, Frame(mask).Version);

        mask.Transform.Position += new Vector3(30, -10, 0);
        // Moving the object does not touch the mesh by itself; the rebuild waits for the next
        // frame.
        Assert.Equal(version, Frame(mask).Version);
        Step();
        var moved = Frame(mask).Version;
        Assert.NotEqual(version, moved);
        Step(3);
        Assert.Equal(moved, Frame(mask).Version);

        // The frame is where the rectangle now is, though the stencils moved with it.
        var toWorld = mask.FirstStencil!.Transform;
        // The inner corner moves from (-50, -30) by (30, -10) to (-20, -40). The outer corner must
        // stay at the canvas corner, so its local coordinates have to change to offset the
        // stencils' own move.
        Assert.Equal(new Vector3(-20, -40, 0), Round(toWorld.TransformPoint(Frame(mask).Vertices[4])));
        Assert.Equal(new Vector3(-360, -640, 0), Round(toWorld.TransformPoint(Frame(mask).Vertices[0])));
    }

    [Fact]
    public void A_canvas_resized_with_the_screen_rebuilds_the_outer_edge()
    {
        var mask = Panel();

        _res.Host.Host.Platform.ScreenWidth = 1000;
        // One frame is for the canvas to take the new width and one for the mesh to follow; half
        // of 1000 gives the left edge at -500.
        Step(2);

        Assert.Equal(new Vector3(-500, -640, 0), Round(mask.FirstStencil!.Transform.TransformPoint(Frame(mask).Vertices[0])));
    }

    [Fact]
    public void Resizing_the_rectangle_rebuilds_the_frame()
    {
        var mask = Panel();

        ((RectTransform)mask.Transform).SizeDelta = new Vector2(100, 100);
        Step(2);

        // The panel stays centred on (50, 20), so a 100 x 100 size puts its lower-left corner at
        // (50 - 50, 20 - 50).
        Assert.Equal(new Vector3(0, -30, 0), Round(mask.FirstStencil!.Transform.TransformPoint(Frame(mask).Vertices[4])));
    }

    [Fact]
    public void Content_draws_between_the_mark_and_the_clear()
    {
        var mask = Panel(9);
        var content = mask.Transform.FindChild("fx0")!.GetComponent<ParticleSystem>()!;
        // Order 9 lies between the stencils' 5 and 25, and this material is the one that tests the
        // marked bit.
        content.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = _res.Manager.LoadMaterialSyncFromBundle("sharedmats", "StencilMasked");
        content.Emit(3);
        Step();

        // Other draws are filtered out, so that only the relative order of these three materials
        // counts.
        var draws = _backend.Draws.Select(d => d.Material!.Name).Where(n => n is "Stencil1" or "Stencil2" or "StencilMasked").ToArray();
        Assert.Equal(["Stencil1", "StencilMasked", "Stencil2"], draws);
    }

    [Fact]
    public void The_shared_materials_are_read_once_and_again_after_their_bundle_goes()
    {
        var first = MaskExtension.Stencil1;
        Assert.Same(first, MaskExtension.Stencil1);

        _res.Manager.UnloadAssetBundle("sharedmats", true);
        // Unloading the bundle must also end the cached reference. The property gives null until
        // the bundle is loaded again, and then a new material object.
        Assert.Null(MaskExtension.Stencil1);
        _res.Manager.LoadAssetBundleSync("sharedmats");
        Assert.NotSame(first, MaskExtension.Stencil1);
        Assert.NotNull(MaskExtension.Stencil1);
    }

    /// <summary>
    /// Two decimals absorb the float error of the transforms, so corners can be compared for exact
    /// equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
