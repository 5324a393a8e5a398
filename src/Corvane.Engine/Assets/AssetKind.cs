namespace Corvane.Engine.Assets;

/// <summary>The kind names a bundle index stores for the built-in asset kinds; the builder writes the same names.</summary>
public static class AssetKind
{
    public const string GameObject = "GameObject";
    public const string Sprite = "Sprite";
    public const string Texture2D = "Texture2D";
    public const string AudioClip = "AudioClip";
    public const string Material = "Material";
    public const string Shader = "Shader";
    public const string ShaderVariantCollection = "ShaderVariantCollection";
    public const string Font = "Font";
    public const string TextAsset = "TextAsset";
    public const string AnimationClip = "AnimationClip";
    public const string Manifest = "AssetBundleManifest";
}
