/*
 * Checks ParticleController, which applies sorting orders, sorting layers, play and stop to the
 * particle systems and renderers on its object and the children below. Effect builds such a
 * hierarchy and returns the controller with the systems and renderers in creation order, root
 * first, so the tests can compare them by index. The controller looks its renderers up once and
 * keeps the result, so the hierarchy has to be complete before its first use.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Tests.UI.Effects;

public sealed class ParticleControllerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An effect whose root and children carry a particle system (and the renderer it adds) each, at the given orders; the last child is inactive.</summary>
    private static (ParticleController Controller, ParticleSystem[] Systems, ParticleSystemRenderer[] Renderers) Effect(params int[] orders)
    {
        var root = new GameObject("fx");
        var systems = new ParticleSystem[orders.Length];
        var renderers = new ParticleSystemRenderer[orders.Length];
        for (var i = 0; i < orders.Length; i++)
        {
            // Index 0 is the root itself, so renderers[0] is the one whose order the controller
            // treats as the reference.
            var go = i == 0 ? root : new GameObject("part" + i);
            if (i > 0)
                go.Transform.SetParent(root.Transform);
            systems[i] = go.AddComponent<ParticleSystem>();
            systems[i].PlayOnAwake = false;
            renderers[i] = go.GetComponent<ParticleSystemRenderer>()!;
            renderers[i].SortingOrder = orders[i];
            // Only a child is switched off, never the root. It lets the tests show that the lookup
            // includes inactive objects.
            if (i > 0 && i == orders.Length - 1)
                go.SetActive(false);
        }
        return (root.AddComponent<ParticleController>(), systems, renderers);
    }

    private static int[] Orders(ParticleSystemRenderer[] renderers) => [.. renderers.Select(r => r.SortingOrder)];

    [Fact]
    public void Setting_the_order_moves_the_first_renderer_there_and_keeps_the_others_spacing()
    {
        var (controller, _, renderers) = Effect(3, 5, 4);

        controller.SetSortingOrder(20);
        // The first renderer goes from 3 to 20, a shift of 17, which takes 5 to 22 and 4 to 21.
        Assert.Equal([20, 22, 21], Orders(renderers));

        controller.SetSortingOrder(20);
        // Setting the same order again gives a shift of 0; the earlier shift must not be added
        // twice.
        Assert.Equal([20, 22, 21], Orders(renderers));
    }

    [Theory]
    [InlineData(2, new[] { 5, 7, 6 })]
    [InlineData(-3, new[] { 0, 2, 1 })]
    [InlineData(0, new[] { 3, 5, 4 })]
    public void Adding_to_the_order_shifts_every_renderer(int add, int[] expected)
    {
        var (controller, _, renderers) = Effect(3, 5, 4);

        // The amount is relative and may be negative: adding -3 to 3, 5 and 4 gives 0, 2 and 1.
        controller.AddSortingOrder(add);

        Assert.Equal(expected, Orders(renderers));
    }

    [Fact]
    public void Play_and_stop_reach_every_system_inactive_ones_included()
    {
        var (controller, systems, _) = Effect(0, 0, 0);

        // PlayOnAwake is off for these systems, so playing can only come from this call, and it
        // has to reach the inactive child as well.
        controller.Play();
        Assert.All(systems, s => Assert.True(s.IsPlaying));

        controller.Stop();
        Assert.All(systems, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_named_sorting_layer_goes_to_every_renderer()
    {
        // The layer is registered first, so that the name can be read back from the renderers.
        SortingLayer.Add("Effects");
        var (controller, _, renderers) = Effect(1, 2);

        controller.SetSortingLayer("Effects");

        Assert.All(renderers, r => Assert.Equal("Effects", r.SortingLayerName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_layer_name_logs_the_error_and_changes_nothing(string? layer)
    {
        SortingLayer.Add("Effects");
        var (controller, _, renderers) = Effect(1, 2);
        // A known layer is set beforehand, so that a rejected name shows up as "Effects" still
        // being in place.
        controller.SetSortingLayer("Effects");

        controller.SetSortingLayer(layer);

        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Error && e.Text == "error,layer is null");
        Assert.All(renderers, r => Assert.Equal("Effects", r.SortingLayerName));
    }

    [Fact]
    public void The_lookup_is_kept_even_when_empty()
    {
        var controller = new GameObject("fx").AddComponent<ParticleController>();
        // This first call finds no renderers and stores that empty result. The renderer added next
        // is therefore missed by both later calls and keeps order 0.
        controller.SetSortingOrder(5);

        var renderer = controller.GameObject.AddComponent<ParticleSystemRenderer>();
        controller.SetSortingOrder(9);
        controller.AddSortingOrder(1);

        Assert.Equal(0, renderer.SortingOrder);
    }
}
