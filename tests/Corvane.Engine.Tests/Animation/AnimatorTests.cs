/*
 * Plays small JSON clips on an Animator inside a TestHost and checks the poses, events, warnings
 * and allocations that follow. The usual path is that Clip or Slide parses the JSON, Actor builds
 * an object with an Animator and a Recorder, Play picks the clip by name, and _host.Step moves
 * time on by whole frames before the asserts. A frame lasts 1/30 s, since 15 steps bring a
 * one-second clip to 0.5, so the step counts decide which events have been crossed. Recorder logs
 * the calls that clip events make by function name.
 */
using System.Numerics;
using System.Text;
using Corvane.Engine.Animation;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Assets;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = TestHost.SecondsPerFrame;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts with its own
    /// host and its own temporary folder.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The name given here is the one Play looks up, so a test that leaves it out has to play
    /// "clip".
    /// </summary>
    private static AnimationClip Clip(string json, string name = "clip") => AnimationClipFormat.Parse(name, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// One second long, with x going from 0 to 30, so x equals the number of frames played at
    /// normal speed. The events sit at the start, middle and end and carry no argument, an int and
    /// a string in turn. The clip is named "loop" or "once" after the flag.
    /// </summary>
    private static AnimationClip Slide(bool loop) => Clip($$"""
        { "length": 1, "loop": {{(loop ? "true" : "false")}},
          "curves": [ { "property": "localPosition", "channel": "x", "keys": [[0, 0], [1, 30]] } ],
          "events": [ { "time": 0, "function": "Begin" }, { "time": 0.5, "function": "Middle", "int": 7 }, { "time": 1, "function": "End", "string": "done" } ] }
        """, loop ? "loop" : "once");

    /// <summary>
    /// The clip is added but not started. The Recorder sits on the same object as the Animator,
    /// which is where the events look for their receivers.
    /// </summary>
    private static (GameObject Go, Animator Animator, Recorder Seen) Actor(AnimationClip clip)
    {
        var go = new GameObject("actor");
        var animator = go.AddComponent<Animator>();
        animator.AddClip(clip);
        return (go, animator, go.AddComponent<Recorder>());
    }

    [Fact]
    public void A_clip_poses_every_frame_and_a_one_shot_stops_on_its_last_pose()
    {
        var (go, animator, _) = Actor(Slide(loop: false));

        animator.Play("once");
        _host.Step(15);
        // 15 frames are 0.5 s, halfway between the keys 0 and 30.
        Assert.Equal(15f, go.Transform.LocalPosition.X, 1e-3f);
        _host.Step(20);

        // 35 frames have run on a 30-frame clip. Time is held at the clip's length, so the last
        // key is hit exactly and needs no tolerance.
        Assert.Equal(30f, go.Transform.LocalPosition.X);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.Time);
    }

    [Fact]
    public void Events_call_their_functions_by_name_with_their_argument_once_each()
    {
        var (_, animator, seen) = Actor(Slide(loop: false));

        animator.Play("once");
        // Frame 14 ends at 0.467 s, just short of the event at 0.5; two more frames reach 0.533 s
        // and cross it. The last 30 run past the end, which must not repeat "End".
        _host.Step(14);
        Assert.Equal(["Begin"], seen.Calls);
        _host.Step(2);
        Assert.Equal(["Begin", "Middle 7"], seen.Calls);
        _host.Step(30);

        Assert.Equal(["Begin", "Middle 7", "End done"], seen.Calls);
    }

    [Fact]
    public void A_loop_wraps_its_time_and_fires_its_events_on_every_round()
    {
        var (go, animator, seen) = Actor(Slide(loop: true));

        animator.Play("loop");
        // 75 frames are 2.5 s: two whole rounds of three events, then half a round that fires
        // Begin and Middle again. The time left after wrapping is 2.5 - 2 = 0.5, which puts x at
        // 15.
        _host.Step(75);

        Assert.True(animator.IsPlaying);
        Assert.Equal(0.5f, animator.Time, 1e-3f);
        Assert.Equal(15f, go.Transform.LocalPosition.X, 1e-2f);
        Assert.Equal(["Begin", "Middle 7", "End done", "Begin", "Middle 7", "End done", "Begin", "Middle 7"], seen.Calls);
    }

    [Fact]
    public void Speed_scales_playback_and_an_event_that_plays_another_clip_ends_the_step()
    {
        var (go, animator, seen) = Actor(Slide(loop: false));
        var back = Clip("""{ "length": 1, "curves": [ { "property": "localPosition", "channel": "x", "keys": [[0, -5], [1, -5]] } ] }""", "back");
        animator.AddClip(back);
        animator.Speed = 2f;
        // Switches clips from inside an event call, while the animator is still in the middle of
        // its step.
        seen.OnMiddle = () => animator.Play("back");

        animator.Play("once");
        // At double speed 7 frames reach 0.467 and the 8th reaches 0.533, so Middle fires in the
        // last step. The object must already stand at the new clip's -5 when that step ends, not
        // at the old clip's 16.
        _host.Step(8);

        Assert.Same(back, animator.CurrentClip);
        Assert.Equal(-5f, go.Transform.LocalPosition.X);
        Assert.Equal(["Begin", "Middle 7"], seen.Calls);
    }

    [Fact]
    public void Children_rotations_scales_graphics_and_group_alpha_are_keyed_and_unkeyed_channels_keep_their_values()
    {
        var root = new GameObject("panel");
        root.AddComponent<RectTransform>();
        var arm = new GameObject("arm");
        // The curve path "arm" is resolved by name below the animator's object, so the arm has to
        // be a child of the panel before the clip plays.
        arm.AddComponent<RectTransform>().SetParent(root.Transform, worldPositionStays: false);
        arm.Transform.LocalScale = new Vector3(2, 2, 2);
        var image = arm.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 1);
        var group = root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Clip("""
            { "length": 1, "curves": [
              { "path": "arm", "property": "localEulerAngles", "channel": "z", "keys": [[0, 0], [1, 90]] },
              { "path": "arm", "property": "localScale", "channel": "y", "keys": [[0, 1], [1, 3]] },
              { "path": "arm", "property": "color", "channel": "a", "keys": [[0, 1], [1, 0]] },
              { "path": "arm", "property": "anchoredPosition", "channel": "y", "keys": [[0, 0], [1, 50]] },
              { "property": "groupAlpha", "channel": "x", "keys": [[0, 1], [1, 0.5]] } ] }
            """));

        animator.Play("clip");
        // Halfway through, each keyed channel is at the middle of its two keys: 45 degrees, y
        // scale 2, alpha 0.5, y position 25 and group alpha 0.75. The x and z scale and the red,
        // green and blue of the image have no curve and keep what was set above.
        _host.Step(15);

        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 1e-2f);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(25f, ((RectTransform)arm.Transform).AnchoredPosition.Y, 1e-3f);
        Assert.Equal(0.75f, group.Alpha, 1e-3f);
    }

    [Fact]
    public void A_missing_path_property_or_receiver_is_named_in_a_warning_and_the_rest_plays()
    {
        // Three targets fail to resolve: a child that does not exist, sizeDelta on an object
        // without a RectTransform, and a function Recorder lacks. The y curve is valid and must
        // still play.
        var (go, animator, _) = Actor(Clip("""
            { "length": 1, "curves": [
              { "path": "nowhere", "property": "localPosition", "channel": "x", "keys": [[0, 1]] },
              { "property": "sizeDelta", "channel": "x", "keys": [[0, 1]] },
              { "property": "localPosition", "channel": "y", "keys": [[0, 0], [1, 30]] } ],
              "events": [ { "time": 0.1, "function": "Nobody", "float": 1 } ] }
            """));

        animator.Play("clip");
        _host.Step(15);

        Assert.Equal(15f, go.Transform.LocalPosition.Y, 1e-3f);
        Assert.Contains(_host.Logs, l => l.Contains("animates \"nowhere\", which is not below it", StringComparison.Ordinal));
        Assert.Contains(_host.Logs, l => l.Contains("animates SizeDelta", StringComparison.Ordinal));
        Assert.Contains(_host.Logs, l => l.Contains("calls Nobody(float) at 0.1s, but no component of the object has it", StringComparison.Ordinal));
        // An unknown clip name makes Play return false and log the names it does have, instead of
        // throwing.
        Assert.False(animator.Play("absent"));
        Assert.Contains(_host.Logs, l => l.Contains("has no clip 'absent' (it has: clip)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_added_while_playing_gets_the_later_events()
    {
        var go = new GameObject("actor");
        var animator = go.AddComponent<Animator>();
        animator.AddClip(Slide(loop: false));
        animator.Play("once");
        // Three frames pass the event at time 0 while nobody can receive it. It is not kept for
        // later, so Begin is missing from the calls below.
        _host.Step(3);

        var seen = go.AddComponent<Recorder>();
        _host.Step(40);

        Assert.Equal(["Middle 7", "End done"], seen.Calls);
    }

    [Fact]
    public void A_template_from_a_bundle_names_its_clips_and_starts_the_one_to_play()
    {
        var clips = new BundleWriter("anims.assetbundle");
        // Loaded only for its side effect: the hero refers to the clip as "anims/bob", so the
        // anims bundle must be loaded before the hero is read.
        clips.Add("bob", AssetKind.AnimationClip, BundleFixtures.Text("""{ "length": 1, "loop": true, "curves": [ { "property": "localPosition", "channel": "y", "keys": [[0, 0], [0.5, 10], [1, 0]] } ] }"""));
        AssetBundle.LoadFromFile(_files.Write(clips));
        var heroes = new BundleWriter("heroes.assetbundle");
        heroes.Add("Hero", AssetKind.GameObject, BundleFixtures.Text("""
            { "name": "Hero", "components": [ { "type": "Animator", "clips": ["anims/bob"], "play": "bob", "speed": 0.5 } ] }
            """));
        var template = AssetBundle.LoadFromFile(_files.Write(heroes))!.LoadAsset<GameObject>("Hero")!;

        var hero = GameObject.Instantiate(template);
        // Playback starts in the first frame and moves on in that frame's update.
        _host.Step(30);

        var animator = hero.GetComponent<Animator>()!;
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(10f, hero.Transform.LocalPosition.Y, 1e-2f);
        // Only the instance plays; the template it was made from stays idle.
        Assert.False(template.GetComponent<Animator>()!.IsPlaying);
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame()
    {
        var (_, animator, _) = Actor(Clip("""{ "length": 1, "loop": true, "curves": [ { "property": "localPosition", "channel": "x", "keys": [[0, 0], [1, 30]] }, { "property": "localScale", "channel": "y", "keys": [[0, 1], [1, 2]] } ] }"""));
        animator.Play("clip");
        // One step is taken before measuring, so that what the first step sets up is not counted.
        animator.Advance(Frame);
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Advance is called directly to keep the host's own frame work out of the count. 1000
        // frames go round the 30-frame clip 33 times, so wrapping is measured as well.
        for (var i = 0; i < 1000; i++)
            animator.Advance(Frame);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Clip events find these methods by name and argument type, so renaming one breaks the JSON in
    /// Slide.
    /// </summary>
    [NotSceneComponent("test probe")]
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public Action? OnMiddle { get; set; }

        public void Begin() => Calls.Add("Begin");

        public void Middle(int value)
        {
            // Recorded before the callback runs, so "Middle 7" is in the list even when OnMiddle
            // switches the clip.
            Calls.Add("Middle " + value);
            OnMiddle?.Invoke();
        }

        // Non-public receivers are called too, as the event names them.
        private void End(string value) => Calls.Add("End " + value);
    }
}
