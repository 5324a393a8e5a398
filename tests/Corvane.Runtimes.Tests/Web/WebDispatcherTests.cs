/*
 * Checks how callbacks posted to the dispatcher are delivered, using a test host whose `Step` runs
 * one frame. The tests that post call `EnsureUpdater` first, post, and then step, because a posted
 * callback waits for a frame. Ordering, a throwing callback, a scene load and the allocation cost
 * of an idle update are covered.
 */
using Corvane.Engine;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Web;

namespace Corvane.Runtimes.Tests.Web;

public sealed class WebDispatcherTests
{
    [Fact]
    public void Notifications_run_in_order_on_the_next_frame_and_one_that_throws_stops_none_after_it()
    {
        using var host = new TestHost();
        var ran = new List<string>();
        WebDispatcher.EnsureUpdater();
        WebDispatcher.Post(() => ran.Add("first"));
        WebDispatcher.Post(() => throw new InvalidOperationException("handler broke"));
        WebDispatcher.Post(() =>
        {
            ran.Add("third");
            // A callback posted during delivery waits for the following frame, so the first `Step`
            // leaves it out of the list.
            WebDispatcher.Post(() => ran.Add("posted while delivering"));
        });

        host.Step();
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(host.Logs, line => line.Contains("handler broke"));
        host.Step();
        Assert.Equal(["first", "third", "posted while delivering"], ran);
    }

    [Fact]
    public void The_updater_survives_a_scene_load()
    {
        using var host = new TestHost();
        WebDispatcher.EnsureUpdater();
        host.LoadScene("""{ "objects": [] }""");
        host.Step();
        var ran = false;

        WebDispatcher.Post(() => ran = true);
        host.Step();

        Assert.True(ran);
        Assert.Equal(0, SceneManager.ActiveScene.Index);
    }

    [Fact]
    public void An_idle_update_allocates_nothing()
    {
        using var host = new TestHost();
        // This unmeasured call absorbs any one-time allocation of a first update.
        WebDispatcher.Update();
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 1000; i++)
            WebDispatcher.Update();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
