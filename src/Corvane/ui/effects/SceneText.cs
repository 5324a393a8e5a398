using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// A world-space text drawn as a group of text meshes: the first is the main text, the others are its
/// shadow or outline copies, which show the bare text and are drawn just behind it.
/// </summary>
[SceneComponent("SceneText")]
[ScriptClass("", Order = ScriptOrder.SceneText)]
public sealed partial class SceneText : Behaviour
{
    private TextMesh[]? _textMeshes;
    private MeshRenderer[]? _meshRenderers;

    /// <summary>The text meshes of this object and its descendants, inactive ones included, in hierarchy order.</summary>
    [ScriptIgnore]
    public TextMesh[] TextMeshes
    {
        get
        {
            if (_textMeshes is not { Length: > 0 })
                _textMeshes = Collect<TextMesh>();
            return _textMeshes;
        }
    }

    /// <summary>The mesh renderers of this object and its descendants, found the same way.</summary>
    [ScriptIgnore]
    public MeshRenderer[] MeshRenderers
    {
        get
        {
            if (_meshRenderers is not { Length: > 0 })
                _meshRenderers = Collect<MeshRenderer>();
            return _meshRenderers;
        }
    }

#pragma warning disable IDE1006 // scripts know these variables by their lower-case names
    public string text
    {
        get => TextMeshes is [var main, ..] ? main.Text : "";
        set
        {
            var meshes = TextMeshes;
            if (meshes.Length == 0)
                return;
            meshes[0].Text = value;
            if (meshes.Length == 1)
                return;
            // The copies carry no colour of their own: they would show the main text's colours otherwise.
            var bare = Markup().Replace(value ?? "", "");
            for (var i = 1; i < meshes.Length; i++)
                meshes[i].Text = bare;
        }
    }

    public int fontSize
    {
        get => TextMeshes is [var main, ..] ? main.FontSize : 0;
        set
        {
            foreach (var mesh in TextMeshes)
                mesh.FontSize = value;
        }
    }

    public int sortingOrder
    {
        get => MeshRenderers is [var main, ..] ? main.SortingOrder : 0;
        set
        {
            var renderers = MeshRenderers;
            for (var i = 0; i < renderers.Length; i++)
                renderers[i].SortingOrder = i == 0 ? value : value - 1;
        }
    }
#pragma warning restore IDE1006

    private T[] Collect<T>() where T : Component
    {
        var found = new List<T>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        return [.. found];
    }

    [GeneratedRegex("<.+?>")]
    private static partial Regex Markup();
}
