/*
 * Builds one batch of quads from the particles of a ParticleSystem on the same object. RenderQueue
 * reaches PrepareBatch through the base class's PrepareBatches, and the single batch is refilled
 * on each call that finds particles, since their position, size and colour can differ every time.
 */
using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> beside it as squares facing the camera's −Z.</summary>
[SceneComponent("ParticleSystemRenderer", typeof(RenderingComponents), nameof(RenderingComponents.ReadRenderer))]
public sealed class ParticleSystemRenderer : Renderer
{
    private readonly DrawBatch _batch = new();
    private ParticleSystem? _system;

    internal override DrawBatch? PrepareBatch()
    {
        // The found system is kept, and looked up again only when none was found yet or the kept
        // one was destroyed.
        if (_system is null || !_system.IsAlive)
            _system = GetComponent<ParticleSystem>();
        if (_system is null || _system.ParticleCount == 0)
            return null;
        _batch.Clear();
        var particles = _system.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var h = p.Size * 0.5f;
            // Alpha falls linearly with age: at Age 1 of Lifetime 4 a particle keeps 0.75 of its
            // own alpha.
            var color = _system.FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - p.Age / p.Lifetime)) : p.Color;
            Color32 c = color;
            _batch.AddQuad(
                new(p.Position + new Vector3(-h, h, 0), c, new(0, 1)),
                new(p.Position + new Vector3(h, h, 0), c, new(1, 1)),
                new(p.Position + new Vector3(h, -h, 0), c, new(1, 0)),
                new(p.Position + new Vector3(-h, -h, 0), c, new(0, 0)));
        }
        _batch.Material = SharedMaterial ?? DefaultMaterial;
        _batch.Texture = null;
        _batch.LocalToWorld = Transform.LocalToWorldMatrix;
        return _batch;
    }
}
