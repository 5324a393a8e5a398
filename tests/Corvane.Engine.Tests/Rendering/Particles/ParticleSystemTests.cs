/*
 * Checks particle counts over stepped frames, and how particles reach the backend. Make sets only
 * rate and lifetime; each test changes what else it needs before it steps the host. The expected
 * counts rest on a fixed step of 1/30 second, so 30 steps are one second.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Emission_rate_and_lifetime_set_the_count_over_stepped_frames()
    {
        var particles = Make(rate: 10, lifetime: 1);

        _host.Step(30);
        Assert.Equal(10, particles.ParticleCount);
        _host.Step(60);
        // Births and deaths now balance at 10 per second times 1 second; the range allows for a
        // death falling just before or after a birth.
        Assert.InRange(particles.ParticleCount, 9, 10);
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_playing_ends_when_the_last_particle_dies()
    {
        var particles = Make(rate: 30, lifetime: 0.5f);
        _host.Step(15);
        var live = particles.ParticleCount;

        particles.Stop();
        // Three steps are 0.1 second, enough for the oldest particles to pass 0.5 second but not
        // for the youngest, so the system still counts as playing.
        _host.Step(3);
        Assert.True(particles.IsPlaying);
        Assert.True(particles.ParticleCount < live);
        _host.Step(15);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);

        particles.Play();
        _host.Step(30);
        // After a restart the count settles at rate times lifetime: 30 * 0.5 = 15.
        Assert.Equal(15, particles.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_max_particles_caps()
    {
        var once = Make(rate: 10, lifetime: 100);
        once.Loop = false;
        once.Duration = 1;
        // Three seconds against a duration of one. With a lifetime of 100 nothing dies, so the
        // count is the total emitted: 10 * 1.
        _host.Step(90);
        Assert.Equal(10, once.ParticleCount);

        var capped = Make(rate: 1000, lifetime: 100);
        capped.MaxParticles = 25;
        // A third of a second at 1000 per second would give over 300 particles without the cap.
        _host.Step(10);
        Assert.Equal(25, capped.ParticleCount);
    }

    [Fact]
    public void The_renderer_draws_one_quad_per_particle_in_its_sorting_order()
    {
        var backend = new HeadlessRenderBackend();
        Graphics.Use(_host.Loop, backend);
        new GameObject("Camera").AddComponent<Camera>().Orthographic = true;
        var particles = Make(rate: 30, lifetime: 10);
        // Make adds only the ParticleSystem, so the renderer must have come with it.
        var renderer = particles.GetComponent<ParticleSystemRenderer>()!;
        renderer.SortingOrder = 4;

        _host.Step(10);

        var draw = Assert.Single(backend.Draws);
        Assert.Equal(particles.ParticleCount * 4, draw.VertexCount);
        Assert.Equal(4, draw.SortKey.SortingOrder);
    }

    private static ParticleSystem Make(float rate, float lifetime)
    {
        var particles = new GameObject("Particles").AddComponent<ParticleSystem>();
        particles.EmissionRate = rate;
        particles.StartLifetime = lifetime;
        return particles;
    }
}
