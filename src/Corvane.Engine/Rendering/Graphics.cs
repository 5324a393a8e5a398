using Corvane.Engine.Loop;

namespace Corvane.Engine.Rendering;

/// <summary>
/// The render backend in use and immediate drawing (copies between textures). Until
/// <see cref="Use"/> is called a recording backend stands in, so drawing code runs without a GPU.
/// </summary>
public static class Graphics
{
    private static readonly Lazy<Material> s_defaultUi = new(() => new Material(BuiltinShaders.UiDefault) { Name = "Default UI Material" });
    private static readonly Lazy<Material> s_defaultSprite = new(() => new Material(BuiltinShaders.SpriteDefault) { Name = "Sprites-Default" });
    private static readonly Lazy<Material> s_blitCopy = new(() => new Material(BuiltinShaders.BlitCopy) { Name = "Blit Copy" });
    private static Action? s_renderPass;
    private static EngineLoop? s_loop;

    public static IRenderBackend Backend { get; private set; } = new HeadlessRenderBackend();

    public static Material DefaultUiMaterial => s_defaultUi.Value;

    public static Material DefaultSpriteMaterial => s_defaultSprite.Value;

    /// <summary>
    /// Draws every frame of <paramref name="loop"/> with <paramref name="backend"/>. With
    /// <paramref name="drawnByPlatform"/> the platform draws the queue itself inside its present
    /// (between its clear and its swap); otherwise the frame is submitted from the loop's render pass.
    /// </summary>
    public static void Use(EngineLoop loop, IRenderBackend backend, bool drawnByPlatform = false)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(backend);
        Detach();
        Backend = backend;
        if (drawnByPlatform)
            return;
        s_loop = loop;
        s_renderPass = () => RenderQueue.Current.Render(Backend, loop.Platform.ScreenWidth, loop.Platform.ScreenHeight);
        loop.AddRenderPass(s_renderPass);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> (null: the screen), scaled to fit.</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, s_blitCopy.Value, 0);

    /// <summary>
    /// Covers <paramref name="destination"/> with <paramref name="source"/> bound as "_MainTex" through
    /// the pass of <paramref name="material"/>; the material's other properties apply as set.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)pass >= (uint)material.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, $"material '{material.Name}' has {material.PassCount} pass(es)");
        if (!source.IsAlive || (destination is not null && !destination.IsAlive))
            throw new ObjectDisposedException(source.IsAlive ? destination!.Name : source.Name, "cannot blit with a destroyed texture");
        Backend.Blit(source, destination, material, pass);
        destination?.MarkDrawn();
    }

    internal static void Reset()
    {
        Detach();
        Backend = new HeadlessRenderBackend();
    }

    private static void Detach()
    {
        if (s_loop is not null && s_renderPass is not null)
            s_loop.RemoveRenderPass(s_renderPass);
        s_loop = null;
        s_renderPass = null;
    }
}
