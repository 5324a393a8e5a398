/*
 * Loads a scene from JSON and checks that cameras, text meshes and particle systems get the
 * settings written there. The scene is loaded, the host steps one frame, and then the objects are
 * looked up by tag or name. The values differ from one another, so a setting that lands in the
 * wrong property shows up.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering;

public sealed class RenderingComponentsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scene_files_make_cameras_text_meshes_and_particles_with_their_settings()
    {
        _host.LoadScene("""
            {
              "objects": [
                { "name": "Main", "tag": "MainCamera", "position": [0, 0, -10],
                  "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 6.4, "depth": 2,
                                    "clearFlags": "Depth", "backgroundColor": "#102030" } ] },
                { "name": "Label", "components": [
                    { "type": "TextMesh", "text": "你好", "fontSize": 30, "anchor": "MiddleCenter", "alignment": "Center" },
                    { "type": "MeshRenderer", "sortingOrder": 9 } ] },
                { "name": "Sparks", "components": [
                    { "type": "ParticleSystem", "emissionRate": 20, "startLifetime": 0.5, "loop": false, "playOnAwake": false } ] }
              ]
            }
            """);
        _host.Step();

        // Found through the MainCamera tag in the scene text, so this also checks that the tag was
        // read.
        var camera = Camera.Main!;
        Assert.True(camera.Orthographic);
        Assert.Equal((6.4f, 2f, CameraClearFlags.Depth), (camera.OrthographicSize, camera.Depth, camera.ClearFlags));
        // Compared as bytes: "#102030" means 0x10, 0x20 and 0x30 out of 255, with alpha left at
        // full.
        Assert.Equal((Color32)new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), (Color32)camera.BackgroundColor);

        var label = GameObject.Find("Label")!;
        var text = label.GetComponent<TextMesh>()!;
        Assert.Equal(("你好", 30, TextAlignment.Center), (text.Text, text.FontSize, text.Alignment));
        Assert.Equal(9, label.GetComponent<MeshRenderer>()!.SortingOrder);

        var sparks = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        // A frame has passed, so playOnAwake false must have kept the system from starting.
        Assert.False(sparks.IsPlaying);
        // The scene names no renderer for Sparks; the particle system brings its own.
        Assert.NotNull(sparks.GetComponent<ParticleSystemRenderer>());
        Assert.Equal((20f, false), (sparks.EmissionRate, sparks.Loop));
    }
}
