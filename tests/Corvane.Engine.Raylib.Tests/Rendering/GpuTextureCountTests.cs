using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Raylib.Tests.Support;
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Display;

namespace Corvane.Engine.Raylib.Tests.Rendering;

/// <summary>The backend's count of the textures and render targets it holds on the GPU, which long runs compare.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuTextureCountTests(SharedWindow window)
{
    [DisplayFact]
    public void Each_uploaded_texture_and_render_target_counts_until_it_is_destroyed() => window.Run(64, 64, platform =>
    {
        using var backend = new RaylibRenderBackend();
        Assert.Equal(0, backend.LiveTextureCount);
        var (image, target) = (Solid(4, 4), new RenderTexture(16, 16, 24));

        backend.Blit(image, target, Graphics.DefaultUiMaterial, 0);
        Assert.Equal(2, backend.LiveTextureCount);

        // A new size is a new GPU copy in place of the old one.
        image.Reinitialize(8, 8);
        image.Apply();
        backend.Blit(image, target, Graphics.DefaultUiMaterial, 0);
        Assert.Equal(2, backend.LiveTextureCount);

        EngineObject.DestroyImmediate(image);
        Assert.Equal(1, backend.LiveTextureCount);
        EngineObject.DestroyImmediate(target);
        Assert.Equal(0, backend.LiveTextureCount);
    });

    [DisplayFact]
    public void A_closed_backend_takes_its_textures_out_of_the_next_ones_count() => window.Run(64, 64, platform =>
    {
        var (image, target) = (Solid(4, 4), new RenderTexture(16, 16));
        using (var first = new RaylibRenderBackend())
        {
            first.Blit(image, target, Graphics.DefaultUiMaterial, 0);
            Assert.Equal(2, first.LiveTextureCount);
        }

        using var next = new RaylibRenderBackend();
        Assert.Equal(0, next.LiveTextureCount);
        // Copies left from the closed context are made again here and count here, once.
        next.Blit(image, target, Graphics.DefaultUiMaterial, 0);
        Assert.Equal(2, next.LiveTextureCount);
        EngineObject.DestroyImmediate(image);
        EngineObject.DestroyImmediate(target);
        Assert.Equal(0, next.LiveTextureCount);
    });

    private static Texture2D Solid(int width, int height)
    {
        var texture = new Texture2D(width, height);
        Array.Fill(texture.Pixels, new Color32(255, 0, 0, 255));
        texture.Apply();
        return texture;
    }
}
