/*
 * Ties each built-in asset kind to the function that turns an AssetSource into its object, through
 * AssetKinds.Register. Small conversions are written inline, while images, rendering assets and
 * templates go to their decoder classes.
 */
using Corvane.Engine.Audio;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>The asset kinds the engine itself knows.</summary>
internal static class BuiltInKinds
{
    public static void RegisterAll()
    {
        AssetKinds.Register(AssetKind.GameObject, TemplateDecoder.Decode);
        // ToArray gives the text asset a byte array of its own, since TextAsset keeps the array it
        // receives and exposes it through Bytes.
        AssetKinds.Register(AssetKind.TextAsset, source => new TextAsset(source.Name, source.Data.ToArray()));
        AssetKinds.Register(AssetKind.Manifest, source => AssetBundleManifest.Parse(source.Data.Span));
        AssetKinds.Register(AssetKind.AudioClip, source => AudioClip.Decode(source.Name, source.Data.Span));
        AssetKinds.Register(AssetKind.Texture2D, ImageDecoders.DecodeTexture);
        AssetKinds.Register(AssetKind.Sprite, ImageDecoders.DecodeSprite);
        AssetKinds.Register(AssetKind.Shader, RenderingDecoders.DecodeShader);
        AssetKinds.Register(AssetKind.ShaderVariantCollection, RenderingDecoders.DecodeVariants);
        AssetKinds.Register(AssetKind.Material, RenderingDecoders.DecodeMaterial);
        AssetKinds.Register(AssetKind.Font, RenderingDecoders.DecodeFont);
        AssetKinds.Register(AssetKind.AnimationClip, source => Animation.AnimationClipFormat.Parse(source.Name, source.Data));
    }
}
