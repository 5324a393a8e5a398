/*
 * Drives a camera from Lua and checks the results on both the script and the host side. The
 * constructor sets up one tagged orthographic camera, which scripts reach through
 * Engine.Camera.Main. The settings and conversion tests need no frames, whereas the callback and
 * culling tests first attach a headless backend to the host loop and then step it, since drawing
 * happens per frame.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Tests.Script.Binding;

/// <summary>The main camera and its conversions as scripts use them: a 720×1280 screen, orthographic size 5.</summary>
public sealed class EngineCameraBindingTests : IDisposable
{
    private readonly ScriptUi _ui = new();
    private readonly Camera _camera;

    public EngineCameraBindingTests()
    {
        // The tag is what lets Engine.Camera.Main find this camera.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Standing 10 units back puts points at z = 0 at depth 10, the third value in the
        // world-to-screen and world-to-viewport rows.
        go.Transform.Position = new Vector3(0, 0, -10);
        _camera = go.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Takes an expression, not a full chunk, and returns its X, Y and Z in that order.
    /// </summary>
    private float[] Point(string chunk)
    {
        var results = _ui.State.DoString("local p = " + chunk + " return p.X, p.Y, p.Z")!;
        return [.. results.Select(r => Convert.ToSingle(r, System.Globalization.CultureInfo.InvariantCulture))];
    }

    [Fact]
    public void Scripts_find_the_main_camera_and_read_its_settings()
    {
        Assert.Same(_camera, _ui.Eval("Engine.Camera.Main"));
        Assert.Equal(true, _ui.Eval("Engine.Camera.Main.Orthographic"));
        Assert.Equal(5.0, _ui.Eval("Engine.Camera.Main.OrthographicSize"));
        Assert.Equal(720.0, _ui.Eval("Engine.Camera.Main.PixelWidth"));
    }

    // The view is 2 × 5 world units tall and 0.5625 times that wide, centred on the origin.
    [Theory]
    [InlineData("WorldToScreenPoint(Engine.Vector3.New(0, 0, 0))", 360f, 640f, 10f)]
    [InlineData("WorldToScreenPoint(Engine.Vector3.New(2.8125, 5, 0))", 720f, 1280f, 10f)]
    [InlineData("ScreenToWorldPoint(Engine.Vector3.New(0, 0, 10))", -2.8125f, -5f, 0f)]
    [InlineData("WorldToViewportPoint(Engine.Vector3.New(0, 2.5, 0))", 0.5f, 0.75f, 10f)]
    [InlineData("ViewportToWorldPoint(Engine.Vector3.New(1, 0.5, 10))", 2.8125f, 0f, 0f)]
    public void The_cameras_conversions_map_world_screen_and_viewport_points(string call, float x, float y, float z)
    {
        // Worked example: world y 2.5 lies 7.5 units above the lower edge at -5, and 7.5 / 10
        // gives the viewport y 0.75.
        var point = Point("Engine.Camera.Main:" + call);

        Assert.Equal(x, point[0], 3);
        Assert.Equal(y, point[1], 3);
        Assert.Equal(z, point[2], 3);
    }

    [Fact]
    public void A_size_set_by_a_script_widens_the_view_its_conversions_use()
    {
        _ui.Run("Engine.Camera.Main.OrthographicSize = 10");

        Assert.Equal(10f, _camera.OrthographicSize);
        // With size 10 the view reaches from -10 to 10, so the bottom of the screen, y = 0, maps
        // to world y -10.
        Assert.Equal(-10f, Point("Engine.Camera.Main:ScreenToWorldPoint(Engine.Vector3.New(0, 0, 10))")[1], 3);
    }

    [Fact]
    public void Script_functions_set_as_camera_callbacks_run_around_each_draw()
    {
        Graphics.Use(_ui.Fixture.Host.Loop, new HeadlessRenderBackend());
        _ui.Run("""
            calls = {}
            Engine.Camera.OnPreRender = function(camera) calls[#calls + 1] = 'pre ' .. camera.GameObject.Name end
            Engine.Camera.OnPostRender = function(camera) calls[#calls + 1] = 'post ' .. camera.GameObject.Name end
            """);

        _ui.Step(2);

        // Two steps draw two frames, each giving one pre and one post call in that order.
        Assert.Equal("pre Main Camera|post Main Camera|pre Main Camera|post Main Camera", _ui.Eval("table.concat(calls, '|')"));
    }

    [Fact]
    public void A_culling_mask_set_by_a_script_leaves_out_the_layers_it_clears()
    {
        var backend = new HeadlessRenderBackend();
        Graphics.Use(_ui.Fixture.Host.Loop, backend);
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(8, 8));
        _ui.Step();
        // Shows that the sprite is drawn under the initial mask; without this, the empty list at
        // the end would prove nothing.
        Assert.Single(backend.Draws);

        // Zero clears the bit of every layer, including the sprite's.
        _ui.Run("Engine.Camera.Main.CullingMask = 0");
        _ui.Step();

        Assert.Empty(backend.Draws);
    }

    [Fact]
    public void A_script_callback_is_dropped_with_one_warning_once_its_script_state_closes()
    {
        Graphics.Use(_ui.Fixture.Host.Loop, new HeadlessRenderBackend());
        _ui.Run("Engine.Camera.OnPreRender = function(camera) end");
        // One frame with the state still open comes first, so the warning counted below belongs to
        // the closed state.
        _ui.Step();

        _ui.Lua.Close();
        // Several frames are stepped to show that the callback is cleared when it is dropped: had
        // it stayed set, later frames could warn again.
        _ui.Step(3);

        Assert.Null(Camera.OnPreRender);
        Assert.Equal(1, _ui.Count("camera pre-render callback dropped"));
    }

    [Fact]
    public void A_camera_compares_equal_to_nil_once_its_object_is_destroyed()
    {
        // A global keeps the reference beyond the destruction, so the kept camera can be compared
        // with nil while Main itself already returns nil.
        _ui.Run("camera = Engine.Camera.Main");
        Assert.Equal(false, _ui.Eval("Engine.Camera.op_Equality(camera, nil)"));

        EngineObject.DestroyImmediate(_camera.GameObject);

        Assert.Equal(true, _ui.Eval("Engine.Camera.op_Equality(camera, nil)"));
        Assert.Null(_ui.Eval("Engine.Camera.Main"));
    }
}
