/*
 * Checks how a camera converts between world, screen and viewport coordinates, and how the main
 * camera is chosen. Each test builds its cameras with MakeCamera on an 800 by 600 host, so screen
 * results can be worked out by hand from the 4:3 aspect. The z of a converted point carries the
 * distance in front of the camera, which is what lets the conversions be reversed. The host is
 * disposed after each test, and cameras are made only while it exists.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Orthographic_camera_maps_its_view_box_onto_the_screen()
    {
        var camera = MakeCamera(orthographic: true, new Vector3(10, 20, -10));
        // The size is half the visible height, so the half width is 3 * 800 / 600 = 4.
        camera.OrthographicSize = 3;

        // Half height 3, aspect 4:3: the view spans x 6..14 and y 17..23.
        Assert.Equal(new Vector3(400, 300, 10), camera.WorldToScreenPoint(new Vector3(10, 20, 0)));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(6, 17, 0)));
        AssertNear(new Vector3(1, 1, 10), camera.WorldToViewportPoint(new Vector3(14, 23, 0)));
        // The way back: the bottom right pixel at distance 10 from a camera at z -10 lands on z 0.
        AssertNear(new Vector3(14, 17, 0), camera.ScreenToWorldPoint(new Vector3(800, 0, 10)));
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 1.5f, -2f, 3f)]
    [InlineData(false, 0f, 0f, 5f)]
    [InlineData(false, 1f, -0.5f, 12f)]
    [InlineData(false, -3f, 2f, 40f)]
    public void Screen_and_viewport_conversions_round_trip(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic, new Vector3(0, 0, -10));
        // The yaw and pitch make the round trip depend on the full view matrix; an unrotated
        // camera would hide a wrong rotation order or inverse.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, -0.1f, 0f);
        var world = new Vector3(x, y, z);

        AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
        AssertNear(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
    }

    [Fact]
    public void Perspective_camera_shrinks_with_distance_and_rays_pass_through_the_point()
    {
        var camera = MakeCamera(orthographic: false, Vector3.Zero);
        camera.FieldOfView = 90;

        // At distance 10 with a 90° view the half height is 10 world units.
        AssertNear(new Vector3(400, 600, 10), camera.WorldToScreenPoint(new Vector3(0, 10, 10)));
        // At distance 20 the half height is 20, so y 10 lies halfway up the upper half: 300 + 150
        // = 450.
        AssertNear(new Vector3(400, 450, 20), camera.WorldToScreenPoint(new Vector3(0, 10, 20)));

        var ray = camera.ScreenPointToRay(new Vector3(600, 450, 0));
        var target = camera.ScreenToWorldPoint(new Vector3(600, 450, 25));
        // The dot product gives the distance along a unit direction. Only a target on the ray
        // equals the ray's point at that distance, so a sideways miss fails the next check.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        AssertNear(target, ray.GetPoint(along));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        var other = MakeCamera(true, Vector3.Zero);
        Assert.Null(Camera.Main);

        var main = MakeCamera(true, Vector3.Zero);
        main.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        Assert.Equal([other, main], Camera.AllCameras);

        // Disabling takes the camera out of both lookups at once, with no frame step between.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal([other], Camera.AllCameras);
    }

    private static Camera MakeCamera(bool orthographic, Vector3 position)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// Allows a distance of 0.01 between the points, since matrix inversion and trigonometry leave
    /// float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
