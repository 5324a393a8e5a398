/*
 * Copies settings from a JSON element onto components, with one reader per group of settings. Each
 * entry pairs a key with a lambda that assigns the property, and the UiJson helper named in front
 * decides the type read. Values go through the property setters, so rules kept there also apply to
 * loaded scenes.
 */
using System.Text.Json;
using Corvane.Engine.Serialization;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using static Corvane.Engine.UI.UiJson;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Reads the settings of cameras, renderers, text meshes and particle systems in scene and template files;
/// each class names its reader in its <see cref="SceneComponentAttribute"/>. Keys are the properties in lower
/// camel case ("orthographicSize", "sortingOrder"); assets are "bundle/asset" references.
/// </summary>
internal static class RenderingComponents
{
    /// <summary>
    /// Only the reference is stored here; MeshRenderer picks the mesh up from the filter when it
    /// prepares its batch.
    /// </summary>
    internal static void ReadMeshFilter(MeshFilter filter, JsonElement e) => Asset<Mesh>(e, "mesh", m => filter.SharedMesh = m);

    internal static void ReadCamera(Camera camera, JsonElement e)
    {
        Bool(e, "orthographic", v => camera.Orthographic = v);
        Float(e, "orthographicSize", v => camera.OrthographicSize = v);
        Float(e, "fieldOfView", v => camera.FieldOfView = v);
        Float(e, "nearClipPlane", v => camera.NearClipPlane = v);
        Float(e, "farClipPlane", v => camera.FarClipPlane = v);
        // Cameras are drawn in ascending depth, so one with depth 1 draws after one with depth 0.
        Float(e, "depth", v => camera.Depth = v);
        Enum<CameraClearFlags>(e, "clearFlags", v => camera.ClearFlags = v);
        Color(e, "backgroundColor", v => camera.BackgroundColor = v);
        // Bit n admits objects on layer n: a mask of 5 (binary 101) draws layers 0 and 2.
        Int(e, "cullingMask", v => camera.CullingMask = v);
    }

    /// <summary>
    /// Serves MeshRenderer and ParticleSystemRenderer directly and ReadSpriteRenderer as its first
    /// step, so a key added here reaches all three.
    /// </summary>
    internal static void ReadRenderer(Renderer renderer, JsonElement e)
    {
        Asset<Material>(e, "material", v => renderer.SharedMaterial = v);
        // Assigned by name, not by ID: the setter turns a name into its layer ID and falls back to
        // 0 when the lookup gives a negative one.
        String(e, "sortingLayer", v => renderer.SortingLayerName = v);
        Int(e, "sortingOrder", v => renderer.SortingOrder = v);
    }

    internal static void ReadSpriteRenderer(SpriteRenderer renderer, JsonElement e)
    {
        ReadRenderer(renderer, e);
        Asset<Sprite>(e, "sprite", v => renderer.Sprite = v);
        Color(e, "color", v => renderer.Color = v);
        Bool(e, "flipX", v => renderer.FlipX = v);
        Bool(e, "flipY", v => renderer.FlipY = v);
    }

    /// <summary>
    /// Covers the text alone; material and sorting belong to the MeshRenderer beside it and are
    /// read by ReadRenderer.
    /// </summary>
    internal static void ReadTextMesh(TextMesh text, JsonElement e)
    {
        String(e, "text", v => text.Text = v);
        Asset<Font>(e, "font", v => text.Font = v);
        Int(e, "fontSize", v => text.FontSize = v);
        Enum<FontStyle>(e, "fontStyle", v => text.FontStyle = v);
        Float(e, "characterSize", v => text.CharacterSize = v);
        Float(e, "lineSpacing", v => text.LineSpacing = v);
        Bool(e, "richText", v => text.RichText = v);
        Color(e, "color", v => text.Color = v);
        Enum<TextAnchor>(e, "anchor", v => text.Anchor = v);
        Enum<TextAlignment>(e, "alignment", v => text.Alignment = v);
    }

    /// <summary>
    /// Covers the simulation settings; the look of the squares beyond size and colour, such as
    /// material and sorting, is read for the ParticleSystemRenderer by ReadRenderer.
    /// </summary>
    internal static void ReadParticleSystem(ParticleSystem particles, JsonElement e)
    {
        Float(e, "emissionRate", v => particles.EmissionRate = v);
        Float(e, "startLifetime", v => particles.StartLifetime = v);
        Float(e, "startSize", v => particles.StartSize = v);
        Color(e, "startColor", v => particles.StartColor = v);
        Float(e, "startSpeed", v => particles.StartSpeed = v);
        Int(e, "maxParticles", v => particles.MaxParticles = v);
        Float(e, "duration", v => particles.Duration = v);
        Bool(e, "loop", v => particles.Loop = v);
        Bool(e, "playOnAwake", v => particles.PlayOnAwake = v);
        // ParticleSystemRenderer reads this flag while building its quads, and scales alpha by
        // remaining lifetime when it is set.
        Bool(e, "fadeOut", v => particles.FadeOut = v);
        Int(e, "randomSeed", v => particles.RandomSeed = v);
    }
}
