using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// Splits a skeleton's drawing into parts at named slots, each drawn by its own renderer on a child object,
/// so other renderers can sort between them. Part i holds the slots in draw order after separator i − 1 up
/// to and including separator i; the last part holds the rest. While enabled the skeleton's own renderer
/// draws nothing.
/// </summary>
[SceneComponent("SkeletonRenderSeparator", typeof(SkeletonRenderSeparator), nameof(Read))]
public sealed class SkeletonRenderSeparator : Behaviour
{
    private List<string> _separatorSlots = [];
    private List<MeshRenderer> _parts = [];

    /// <summary>The slots each part ends with.</summary>
    public IReadOnlyList<string> SeparatorSlots => _separatorSlots;

    /// <summary>One renderer per part, back to front; made when the separator wakes.</summary>
    public IReadOnlyList<MeshRenderer> PartsRenderers => _parts;

    public void SetSeparatorSlots(IEnumerable<string> slots)
    {
        _separatorSlots = [.. slots];
        if (IsAlive && _parts.Count > 0)
            MakeParts();
    }

    protected override void Awake()
    {
        MakeParts();
        if (GetComponent<SkeletonAnimation>() is { } animation)
            animation.Separator = this;
    }

    protected override Component Clone()
    {
        var copy = (SkeletonRenderSeparator)base.Clone();
        copy._separatorSlots = [.. _separatorSlots];
        copy._parts = [];
        return copy;
    }

    /// <summary>Fills each part's mesh from the posed skeleton and gives it the material the skeleton draws with.</summary>
    internal void Draw(Skeleton skeleton, SkeletonMeshBuilder builder, Material? material)
    {
        var order = skeleton.DrawOrder;
        var start = 0;
        for (var part = 0; part < _parts.Count; part++)
        {
            var end = order.Count;
            if (part < _separatorSlots.Count)
            {
                for (var i = start; i < order.Count; i++)
                {
                    if (order[i].Data.Name == _separatorSlots[part])
                    {
                        end = i + 1;
                        break;
                    }
                }
            }
            var renderer = _parts[part];
            if (EngineObject.IsNullOrDead(renderer))
                continue;
            builder.Build(skeleton, renderer.GetComponent<MeshFilter>()!.SharedMesh!, start, end);
            renderer.SharedMaterial = material;
            start = end;
        }
    }

    private void MakeParts()
    {
        foreach (var old in _parts)
        {
            if (!EngineObject.IsNullOrDead(old))
                EngineObject.Destroy(old.GameObject);
        }
        _parts = [];
        for (var i = 0; i <= _separatorSlots.Count; i++)
        {
            var go = new GameObject("Part " + i);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Layer = GameObject.Layer;
            go.AddComponent<MeshFilter>().SharedMesh = new Mesh { Name = GameObject.Name + " part " + i };
            _parts.Add(go.AddComponent<MeshRenderer>());
        }
    }

    /// <summary>Settings in scene and template files: { "separatorSlots": ["slot", ...] }.</summary>
    internal static void Read(SkeletonRenderSeparator separator, JsonElement e)
    {
        if (e.TryGetProperty("separatorSlots", out var slots))
            separator._separatorSlots = [.. slots.EnumerateArray().Select(s => s.GetString() ?? "")];
    }
}
