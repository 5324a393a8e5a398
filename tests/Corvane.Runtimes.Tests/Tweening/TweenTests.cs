/*
 * Tests tweens by starting them with the static Tween methods, stepping a TestHost frame by frame
 * and reading what the setters wrote. No tween is handed to the host: its Step moves the active
 * ones forward. The expected values rest on 30 frames to the second, so 15 steps take a one-second
 * tween halfway. Most tests choose the linear curve, because progress is then simply elapsed time
 * over duration.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Tweening;

namespace Corvane.Runtimes.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = TestHost.SecondsPerFrame;

    [Fact]
    public void Linear_moves_at_constant_speed_and_ends_exactly_on_the_target()
    {
        using var host = new TestHost();
        var value = 0f;
        var seen = new List<float>();
        var tween = Tween.To(() => value, v => value = v, 10f, 1f);
        tween.SetEase(Ease.Linear);

        for (var i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(value);
        }

        // Differences between neighbouring frames: 30 values give 29 steps of about 0.333 each.
        // These need a tolerance, but the last value is compared exactly, because the tween must
        // end on the target itself and not on a rounded sum.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, step => Assert.Equal(10f / 30f, step, 1e-3f));
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void The_default_curve_is_not_constant_speed()
    {
        using var host = new TestHost();
        var value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f);

        host.Step(15);

        Assert.Equal(10f * EaseCurve.Evaluate(EaseCurve.DefaultEase, 0.5f), value, 1e-3f);
        // A linear tween would stand at 5 here, so this rules out constant speed.
        Assert.True(value > 5.5f);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        using var host = new TestHost();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f);
        tween.SetEase(Ease.Linear);
        tween.SetDelay(0.5f);

        // Ten frames are a third of a second, still inside the delay of half a second.
        host.Step(10);
        Assert.Equal(0f, value);
        Assert.Equal(0f, tween.Elapsed);
        // Changed during the delay, to show that the start is read when the delay ends: 4 and not
        // the 0 from when the tween was made.
        value = 4f;
        host.Step(5);
        // The delay took 15 frames, 10 and 5. These 15 are half the duration: 4 + (10 − 4) × 0.5 =
        // 7.
        host.Step(15);

        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(7f, value, 1e-3f);
    }

    [Fact]
    public void Completion_is_called_once_and_the_tween_leaves_the_update()
    {
        using var host = new TestHost();
        var value = 0f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f);
        tween.OnComplete = () => completions++;

        // The tween is done after 15 frames; the other 15 would reveal a second completion.
        host.Step(30);

        Assert.Equal(1, completions);
        Assert.Equal(1f, value);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_killed_tween_writes_nothing_more_unless_told_to_complete()
    {
        using var host = new TestHost();
        float a = 0f, b = 0f;
        var calls = new List<string>();
        var first = Tween.To(() => a, v => a = v, 10f, 1f);
        first.OnComplete = () => calls.Add("first complete");
        first.OnKill = () => calls.Add("first kill");
        var second = Tween.To(() => b, v => b = v, 10f, 1f);
        second.OnComplete = () => calls.Add("second complete");
        second.OnKill = () => calls.Add("second kill");
        host.Step(3);
        var stoppedAt = a;

        // A plain kill leaves the value where it is and calls only OnKill. With complete set, the
        // end value is written and OnComplete is called before OnKill.
        first.Kill();
        second.Kill(complete: true);
        host.Step(10);

        Assert.Equal(stoppedAt, a);
        Assert.Equal(10f, b);
        Assert.Equal(["first kill", "second complete", "second kill"], calls);
        Assert.False(first.IsActive);
        // A killed tween can't be revived: neither Restart nor the step after it changes the
        // value.
        first.Restart();
        host.Step();
        Assert.Equal(stoppedAt, a);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_goes_on_from_there()
    {
        using var host = new TestHost();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 30f, 1f);
        tween.SetEase(Ease.Linear);
        host.Step(10);

        tween.Pause();
        // Without the pause these 20 frames would finish the tween. The value stays at 10, and ten
        // more frames after Play bring it to 20, so the paused time isn't made up.
        host.Step(20);
        Assert.Equal(10f, value, 1e-3f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step(10);

        Assert.Equal(20f, value, 1e-3f);
    }

    [Fact]
    public void Restart_after_completion_plays_again_from_the_start_value()
    {
        using var host = new TestHost();
        var value = 2f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 8f, 0.5f);
        tween.SetEase(Ease.Linear);
        tween.OnComplete = () => completions++;
        host.Step(20);

        tween.Restart();
        // Restart writes the start value at once, before any frame runs.
        Assert.Equal(2f, value);
        host.Step(3);
        // Three frames are 0.1 s of 0.5 s, a fifth of the way: 2 + 6 × 0.2 = 3.2.
        Assert.Equal(2f + 6f * 0.2f, value, 1e-3f);
        host.Step(20);

        Assert.Equal(8f, value);
        // Completion is called once per run, so the restarted run adds a second call.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Whole_numbers_step_through_every_value_and_end_on_the_target()
    {
        using var host = new TestHost();
        var up = 0;
        long down = 100;
        var seenUp = new List<int>();
        var seenDown = new List<long>();
        var upTween = Tween.To(() => up, v => { up = v; seenUp.Add(v); }, 100, 1f);
        upTween.SetEase(Ease.Linear);
        // FromTo takes both ends and no getter, so the start is the given 100 and isn't read from
        // the variable. The curve is left at the default.
        Tween.FromTo(v => { down = v; seenDown.Add(v); }, 100L, 0L, 1f);

        host.Step(40);

        Assert.Equal(100, up);
        Assert.Equal(0L, down);
        // Equal to its own sorted copy means that the sequence never goes back; repeated values
        // are allowed. At 100 over 30 frames the upward tween moves about 3.3 a frame, so whole
        // numbers are passed over on the way.
        Assert.Equal(seenUp.Order(), seenUp);
        Assert.Equal(seenDown.OrderDescending(), seenDown);
        Assert.Contains(seenUp, v => v is > 0 and < 100);
    }

    [Fact]
    public void Vectors_and_colours_move_every_component_together()
    {
        using var host = new TestHost();
        var position = new Vector3(0, 0, 0);
        var offset = new Vector2(10, 10);
        var colour = Color.White;
        Tween.To(() => position, v => position = v, new Vector3(30, -30, 3), 1f).SetEase(Ease.Linear);
        var relative = Tween.To(() => offset, v => offset = v, new Vector2(5, -5), 1f);
        relative.SetEase(Ease.Linear);
        // Makes the target an offset from the start: (10, 10) + (5, −5) = (15, 5), with (12.5,
        // 7.5) halfway. It is set before the first step, while the tween has not yet moved.
        relative.IsRelative = true;
        Tween.To(() => colour, v => colour = v, Color.Clear, 1f).SetEase(Ease.Linear);

        host.Step(15);
        Assert.Equal(new Vector3(15, -15, 1.5f), position, new VectorTolerance());
        Assert.Equal(new Vector2(12.5f, 7.5f), offset);
        Assert.Equal(0.5f, colour.R, 1e-3f);
        Assert.Equal(0.5f, colour.A, 1e-3f);
        host.Step(15);

        Assert.Equal(new Vector2(15, 5), offset);
        Assert.Equal(Color.Clear, colour);
    }

    [Fact]
    public void Rotations_take_the_shorter_way_round()
    {
        using var host = new TestHost();
        // 350° and 10° are 20° apart through zero, so the midpoint of the short way is no rotation
        // at all. The long way would pass 180° there.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesToRadians(350));
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesToRadians(10));
        Tween.To(() => rotation, v => rotation = v, target, 1f).SetEase(Ease.Linear);

        host.Step(15);

        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)), 1e-4f);
    }

    [Fact]
    public void A_paused_clock_stops_tweens_except_those_that_ignore_the_time_scale()
    {
        using var host = new TestHost();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f);
        var free = Tween.To(() => unscaled, v => unscaled = v, 1f, 1f);
        free.IgnoreTimeScale = true;
        // With a scale of 0 the scaled tween gets no time and stays at its start, while the other
        // goes on by unscaled time.
        host.Clock.TimeScale = 0f;

        host.Step(10);

        Assert.Equal(0f, scaled);
        Assert.True(unscaled > 0f);
    }

    [Fact]
    public void A_tween_started_by_a_completion_waits_for_the_next_frame()
    {
        using var host = new TestHost();
        float first = 0f, second = 0f;
        // A duration of 0 completes in the first step. Its completion then starts the second tween
        // in the middle of the update, which must not run it in the same pass; it moves and ends
        // one frame later.
        Tween.To(() => first, v => first = v, 1f, 0f).OnComplete = () => Tween.To(() => second, v => second = v, 1f, 0f);

        host.Step();
        Assert.Equal(1f, first);
        Assert.Equal(0f, second);
        host.Step();

        Assert.Equal(1f, second);
    }

    [Fact]
    public void A_failing_setter_ends_its_tween_and_the_others_go_on()
    {
        using var host = new TestHost();
        var value = 0f;
        // The setter throws on its first write. The exception must not leave Step or stop the
        // other tween; it ends this tween and goes to the log.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f);
        Tween.To(() => value, v => value = v, 1f, 1f);

        host.Step(40);

        Assert.Equal(1f, value);
        Assert.False(broken.IsActive);
        Assert.Contains(host.Logs, line => line.Contains("target gone"));
    }

    [Fact]
    public void Tweens_run_on_across_a_scene_load()
    {
        using var host = new TestHost();
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        // Steps once so that the tween is already running when a scene without objects replaces
        // the current one.
        host.Step();
        host.LoadScene("""{ "objects": [] }""");

        host.Step(40);

        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_running_update_allocates_nothing()
    {
        using var host = new TestHost();
        var value = 0f;
        // A duration of 1000 s keeps all 20 tweens running throughout the measurement, so
        // completion plays no part in it.
        for (var i = 0; i < 20; i++)
            Tween.To(() => value, v => value = v, 1f, 1000f);
        // A first update before counting, so that start-up work is not measured.
        TweenRunner.Update(host.Clock);
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Calls the runner directly, which leaves out whatever else a host frame allocates.
        for (var i = 0; i < 1000; i++)
            TweenRunner.Update(host.Clock);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static float DegreesToRadians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// Treats vectors closer than 0.001 as equal. Near-equal vectors must share a hash code, which
    /// a hash of the components couldn't ensure, so the hash is constant.
    /// </summary>
    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
