/*
 * Plays the fixture's walk, idle and attack data through an AnimationState and checks the pose it
 * leaves on a skeleton and the notifications it raises. The constructor subscribes before any test
 * sets an animation, so the start notification is recorded too. Tests set a track, advance it with
 * Step, then read the skeleton or the _seen list, whose order matters.
 */
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using SkeletonInstance = Corvane.Runtimes.Skeleton.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

public sealed class AnimationStateTests
{
    private readonly SkeletonInstance _skeleton = new(SkeletonFixture.Data());
    private readonly AnimationState _state = new(SkeletonFixture.Data());
    private readonly List<string> _seen = [];

    public AnimationStateTests()
    {
        _state.Start += e => _seen.Add("start " + e.Animation.Name);
        _state.Complete += e => _seen.Add("complete " + e.Animation.Name);
        _state.Event += (e, key) => _seen.Add($"{key.Data.Name} {key.IntValue} {e.Animation.Name}");
    }

    private void Step(float seconds, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            // Update moves the track time on and Apply then poses the skeleton at that time. The
            // other way round, the pose would lag one step behind the time the tests expect.
            _state.Update(seconds);
            _state.Apply(_skeleton);
        }
    }

    private float Rotation(string bone) => _skeleton.FindBone(bone)!.Rotation;

    [Fact]
    public void Timelines_pose_bones_slots_and_draw_order_at_the_track_time()
    {
        _state.SetAnimation(0, "walk", loop: true);

        // At 0.25 s the hip is halfway to its 90 degree key at 0.5 s, a quarter of the way to x =
        // 100, and the arm's keyed colour has gone a quarter of the way from white to black.
        Step(0.25f);
        Assert.Equal(45f, Rotation("hip"), 1e-3f);
        Assert.Equal(25f, _skeleton.FindBone("hip")!.X, 1e-3f);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), _skeleton.Slots[1].Color);
        Assert.Equal(["body", "arm"], _skeleton.DrawOrder.Select(s => s.Data.Name));
        // At 0.75 s the keys at 0.5 s have removed the arm's attachment and swapped the draw
        // order. The hip is on its way back from 90 to 0 degrees, so it reads 45 again.
        Step(0.5f);

        Assert.Null(_skeleton.Slots[1].Attachment);
        Assert.Equal(["arm", "body"], _skeleton.DrawOrder.Select(s => s.Data.Name));
        Assert.Equal(45f, Rotation("hip"), 1e-3f);
    }

    [Fact]
    public void A_loop_completes_at_the_end_of_every_round_and_fires_its_events_each_round()
    {
        _state.SetAnimation(0, "walk", loop: true);

        // 25 steps of 0.1 s make two full rounds of the 1 s walk and half of a third. That last
        // half passes the event at 0.25 s but not the one at 0.75 s.
        Step(0.1f, 25);

        Assert.Equal(["start walk", "step 1 walk", "step 2 walk", "complete walk", "step 1 walk", "step 2 walk", "complete walk", "step 1 walk"], _seen);
        Assert.Equal(0.5f, _state.GetCurrent(0)!.AnimationTime, 1e-3f);
    }

    [Fact]
    public void A_one_shot_completes_once_and_holds_its_last_pose()
    {
        _state.SetAnimation(0, "attack", loop: false);

        // This runs 2 s over a 0.5 s animation. The last key of -90 degrees adds to the arm's
        // setup rotation of 90, which gives 0.
        Step(0.1f, 20);

        Assert.Equal(["start attack", "hit 9 attack", "complete attack"], _seen);
        Assert.Equal(0f, Rotation("arm"), 1e-3f);
        Assert.Equal(0.5f, _state.GetCurrent(0)!.AnimationTime);
    }

    [Fact]
    public void A_new_animation_blends_in_while_the_old_one_still_reports_its_events()
    {
        var walk = _state.SetAnimation(0, "walk", loop: true)!;
        Step(0.2f);

        var attack = _state.SetAnimation(0, "attack", loop: false)!;
        Assert.Same(walk, attack.MixingFrom);
        // The blend lasts the fixture's defaultMix of 0.2 s, so 0.1 s is half of it. Walk moves
        // from 0.2 to 0.3 s meanwhile and passes its event at 0.25 s.
        Step(0.1f);

        // Walk at 0.3 turns the hip 54 degrees; attack does not key the hip, so halfway through the blend it is half of that.
        Assert.Equal(27f, Rotation("hip"), 1e-2f);
        // Attack keys the arm, which walk leaves at setup: halfway to attack's -18 degrees at 0.1 s.
        Assert.Equal(90f - 9f, Rotation("arm"), 1e-2f);
        Assert.Contains("step 1 walk", _seen);
        // Now the full 0.2 s have passed, so the old entry is let go.
        Step(0.1f);
        Assert.Null(attack.MixingFrom);
        Step(0.1f);

        Assert.Equal(0f, Rotation("hip"), 1e-3f);
        Assert.Same(attack, _state.Tracks[0]);
    }

    [Theory]
    [InlineData(true, new[] { "start walk" })]
    [InlineData(false, new[] { "start walk", "step 1 walk" })]
    public void Jumping_with_the_last_applied_time_skips_the_events_in_between(bool skip, string[] expected)
    {
        var entry = _state.SetAnimation(0, "walk", loop: false)!;
        Step(0.1f);

        // Events are looked for from the last applied time onwards. Left at 0.1, the next step
        // covers 0.1 to 0.6 s and meets the event at 0.25 s; set to 0.5, it covers only 0.5 to 0.6
        // s, which holds none.
        entry.TrackTime = 0.5f;
        if (skip)
            entry.AnimationLast = 0.5f;
        Step(0.1f);

        Assert.Equal(expected, _seen);
        Assert.Equal(0.6f, entry.TrackTime, 1e-4f);
    }

    [Fact]
    public void Time_scales_multiply_and_an_unknown_name_is_reported_with_the_names_there_are()
    {
        var logs = new Corvane.Engine.Testing.TestHost();
        try
        {
            _state.TimeScale = 2f;
            var entry = _state.SetAnimation(0, "walk", true)!;
            entry.TimeScale = 0.5f;
            // 0.25 s times 2 for the state times 0.5 for the entry is 0.25 s of track time.
            Step(0.25f);
            Assert.Equal(0.25f, entry.TrackTime, 1e-4f);

            // A name that is not found gives null and a log line, and the track keeps playing its
            // current entry.
            Assert.Null(_state.SetAnimation(0, "fly", true));
            Assert.Contains(logs.Logs, l => l.Contains("Skeleton 'hero' has no animation 'fly' (it has: walk, idle, attack)", StringComparison.Ordinal));
            Assert.Same(entry, _state.GetCurrent(0));
        }
        finally
        {
            logs.Dispose();
        }
    }
}
