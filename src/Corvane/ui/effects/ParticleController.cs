using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Plays, stops and re-sorts every particle system of its object and its descendants.</summary>
[SceneComponent("ParticleController")]
[ScriptClass("", Order = ScriptOrder.ParticleController)]
public sealed class ParticleController : Behaviour
{
    private ParticleSystem[]? _particles;
    private ParticleSystemRenderer[]? _renderers;

    // Looked up once and then kept, even when empty: systems added later are not controlled.
    private ParticleSystem[] Particles => _particles ??= Collect<ParticleSystem>();

    private ParticleSystemRenderer[] Renderers => _renderers ??= Collect<ParticleSystemRenderer>();

    public void Play()
    {
        foreach (var particle in Particles)
            particle.Play();
    }

    public void Stop()
    {
        foreach (var particle in Particles)
            particle.Stop();
    }

    public void AddSortingOrder(int add)
    {
        if (add == 0)
            return;
        foreach (var renderer in Renderers)
            renderer.SortingOrder += add;
    }

    /// <summary>Moves the first renderer to <paramref name="sort"/> and the others with it, keeping their spacing.</summary>
    public void SetSortingOrder(int sort)
    {
        var renderers = Renderers;
        if (renderers.Length == 0)
            return;
        AddSortingOrder(sort - renderers[0].SortingOrder);
    }

    public void SetSortingLayer(string? layer)
    {
        if (string.IsNullOrEmpty(layer))
        {
            Log.Error("error,layer is null");
            return;
        }
        foreach (var renderer in Renderers)
            renderer.SortingLayerName = layer;
    }

    private T[] Collect<T>() where T : Component
    {
        var found = new List<T>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        return [.. found];
    }
}
