/*
 * Checks LuaTween by starting tweens, stepping the test host a known number of frames and reading
 * the object that was changed. A frame lasts 1/30 s, so a 1 s tween takes 30 steps, and most
 * expected values follow from that. Some tests call LuaTween from C#, others go through Lua to
 * cover callbacks, returned tweens and nil arguments. The host that advances the frames also holds
 * the log entries read by the failure tests.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.Runtimes.Tweening;
using Corvane.Tests.Script;

namespace Corvane.Tests.Anim;

public sealed class LuaTweenTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    private TestHost Host => _ui.Fixture.Host;

    [Fact]
    public void Ease_number_1_moves_at_constant_speed_and_0_uses_the_default_curve()
    {
        var linear = new GameObject("linear").Transform;
        var eased = new GameObject("eased").Transform;
        // The numbers after the target are duration, delay and ease number. Thirty units in 30
        // frames makes one unit per frame, which is the step size checked below.
        LuaTween.MoveLocalToDelay(linear, new Vector3(30, 0, 0), 1f, 0f, 1, null);
        LuaTween.MoveLocalToDelay(eased, new Vector3(30, 0, 0), 1f, 0f, 0, null);
        var steps = new List<float>();

        for (var i = 0; i < 30; i++)
        {
            var before = linear.LocalPosition.X;
            Host.Step();
            steps.Add(linear.LocalPosition.X - before);
            // Index 14 is the 15th step, so 15/30 = 0.5 of the duration has passed.
            if (i == 14)
                Assert.Equal(30f * EaseCurve.Evaluate(EaseCurve.DefaultEase, 0.5f), eased.LocalPosition.X, 1e-2f);
        }

        Assert.All(steps, step => Assert.Equal(1f, step, 1e-3f));
        Assert.Equal(new Vector3(30, 0, 0), linear.LocalPosition);
        Assert.Equal(new Vector3(30, 0, 0), eased.LocalPosition);
    }

    [Fact]
    public void A_delayed_move_waits_then_starts_from_where_the_object_is()
    {
        var tr = new GameObject("mover").Transform;
        LuaTween.MoveLocalToDelay(tr, new Vector3(0, 10, 0), 0.5f, 0.5f, 1, null);

        // The 0.5 s delay is 15 frames, so after 14 the object must still be where it was.
        Host.Step(14);
        Assert.Equal(Vector3.Zero, tr.LocalPosition);
        tr.LocalPosition = new Vector3(0, 4, 0);
        // One frame ends the delay and eight run the 15-frame move. Starting at 4, that gives
        // about 4 + 6 * 8/15 = 7.2, inside the open range checked next.
        Host.Step(1 + 8);

        Assert.True(tr.LocalPosition.Y is > 4f and < 10f, "moving from 4 towards 10, at " + tr.LocalPosition.Y);
        Host.Step(30);
        Assert.Equal(10f, tr.LocalPosition.Y);
    }

    /// <summary>
    /// With relative 1 the angle is added to the start: 30 + 90 = 120, and 300 + 90 = 390, which
    /// reads back as 30. With relative 0 the 90 is the final angle whatever the start was.
    /// </summary>
    [Theory]
    [InlineData(30f, 1, 120f)]
    [InlineData(30f, 0, 90f)]
    [InlineData(300f, 1, 30f)]
    public void Rotating_relatively_turns_on_from_where_the_object_stands(float startZ, int relative, float endZ)
    {
        var tr = new GameObject("wheel").Transform;
        tr.LocalEulerAngles = new Vector3(0, 0, startZ);

        LuaTween.RotateLocalToDelay(tr, new Vector3(0, 0, 90), 0.5f, 0f, 1, relative, null);
        Host.Step(30);

        Assert.Equal(endZ, tr.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void A_relative_turn_passes_through_the_middle_of_the_turn()
    {
        var tr = new GameObject("wheel").Transform;
        tr.LocalEulerAngles = new Vector3(0, 0, 30);

        LuaTween.RotateLocalToDelay(tr, new Vector3(0, 0, 90), 1f, 0f, 1, 1, null);
        // Half of the 30 frames at constant speed covers half of the turn: 30 + 90 * 0.5 = 75. An
        // end-only check would miss a turn that jumps or goes the other way round.
        Host.Step(15);

        Assert.Equal(75f, tr.LocalEulerAngles.Z, 1e-1f);
    }

    [Theory]
    [InlineData(0L, 100L)]
    [InlineData(100L, 0L)]
    public void Counting_shows_every_value_on_the_way_and_ends_on_the_last(long from, long to)
    {
        var text = new GameObject("count").AddComponent<Text>();
        var shown = new List<long>();
        LuaTween.GradualTextNum(text.Transform, from, to, 0.5f);

        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            // Parsing after each step also checks the format, because long.Parse with the
            // invariant culture rejects digit grouping and fractions.
            shown.Add(long.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Value);
        // Equality with a sorted copy shows that the count never turns back. Repeated and skipped
        // numbers pass: 100 values in 15 frames cannot all be shown.
        Assert.Equal(from < to ? shown.Order() : shown.OrderDescending(), shown);
        Assert.Contains(shown, v => v != from && v != to);
    }

    [Fact]
    public void A_count_past_32_bits_keeps_every_digit()
    {
        var text = new GameObject("count").AddComponent<Text>();

        // Nine billion does not fit in 32 bits, and a single-precision float cannot hold it
        // exactly either, so both the type and the arithmetic must keep 64-bit precision. The 0.1
        // s are over after 3 of the 5 frames.
        LuaTween.GradualTextNum(text.Transform, 0L, 9_000_000_000L, 0.1f);
        Host.Step(5);

        Assert.Equal("9000000000", text.Value);
    }

    /// <summary>
    /// Both bounds matter: -1 and 1.5 are replaced by the slider's current 0.7, while 0 lies inside
    /// the range and is used as given.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.7f)]
    [InlineData(1.5f, 0.7f)]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.2f)]
    public void The_slider_starts_from_its_own_value_when_the_start_is_outside_0_to_1(float from, float expectedStart)
    {
        var slider = _ui.Control<Slider>().GetComponent<Slider>()!;
        slider.Value = 0.7f;

        LuaTween.SmoothSliderValue(slider.Transform, from, 1f, 1f, null);
        Host.Step(15);

        // The in-out sine curve is 0.5 at its middle, so a start of 0.7 gives 0.85, a start of 0
        // gives 0.5 and a start of 0.2 gives 0.6.
        var halfway = expectedStart + (1f - expectedStart) * EaseCurve.Evaluate(Ease.InOutSine, 0.5f);
        Assert.Equal(halfway, slider.Value, 1e-3f);
        Host.Step(20);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void The_camera_zooms_between_the_sizes_on_the_in_out_sine_curve()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        // A size outside 5 to 10 tells the two possible starts apart. After a third of the time
        // the curve is at 0.25, so starting at 5 gives 6.25, while starting at this 3 would give
        // 4.75.
        camera.OrthographicSize = 3f;

        LuaTween.DOCameraSize(camera.Transform, 5f, 10f, 1f, null);
        Host.Step(10);

        Assert.Equal(5f + 5f * EaseCurve.Evaluate(Ease.InOutSine, 1f / 3f), camera.OrthographicSize, 1e-3f);
        Host.Step(25);
        Assert.Equal(10f, camera.OrthographicSize);
    }

    [Fact]
    public void Fading_a_sprite_keeps_its_colour_and_fading_a_graphic_changes_only_its_alpha()
    {
        var go = new GameObject("sprite");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var image = _ui.Control<Image>().GetComponent<Image>()!;
        image.Color = new Color(1f, 0f, 0f, 0.5f);

        LuaTween.FadeOutSprite(go, 0f, 0.5f, null);
        LuaTween.FadeOutGraphic(image.GameObject, 1f, 0.5f, null);
        // Twenty frames outlast the 15 of both fades, so the colours are compared at their end
        // values. The two alphas move in opposite directions, 1 to 0 and 0.5 to 1.
        Host.Step(20);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), sprite.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
    }

    [Fact]
    public void A_script_function_is_called_once_without_arguments_at_completion()
    {
        _ui.SetGlobal("tr", new GameObject("count").AddComponent<Text>().Transform);
        // argc starts at -1 so that a callback that never ran differs from one called with
        // nothing. select('#', ...) counts nils too, so even a single nil argument would give 1.
        _ui.Run("""
            calls = 0
            argc = -1
            tween = LuaTween.GradualTextNum(tr, 0, 5, 0.2, function(...) calls = calls + 1 argc = select('#', ...) end)
            """);

        // The tween needs 6 frames; the rest would expose a second call.
        Host.Step(20);

        Assert.Equal(1d, _ui.Eval("calls"));
        Assert.Equal(0d, _ui.Eval("argc"));
        Assert.IsAssignableFrom<Tween>(_ui.Eval("tween"));
    }

    [Fact]
    public void A_script_controls_the_returned_tween()
    {
        var text = new GameObject("count").AddComponent<Text>();
        _ui.SetGlobal("tr", text.Transform);
        _ui.Run("tween = LuaTween.GradualTextNum(tr, 0, 100, 1)");
        Host.Step(3);

        _ui.Run("tween:Kill()");
        var shown = text.Value;
        // The tween had 27 frames left, so 40 would have carried the text to 100 if Kill had not
        // stopped it.
        Host.Step(40);

        Assert.Equal(shown, text.Value);
        Assert.Equal(false, _ui.Eval("tween.IsActive"));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        var tr = new GameObject("mover").Transform;
        LuaTween.MoveLocalToDelay(tr, Vector3.One, 1f, 0f, 1, null);
        Host.Step(2);

        // Two of 30 frames have run, so the tween is still in progress when its target goes away.
        // It must then drop out of the active count without logging an error.
        GameObject.DestroyImmediate(tr.GameObject);
        Host.Step(2);

        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(Host.LogEntries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The plain rows pass a transform that has no Text, so the lookup of the component fails
    /// rather than the check for nil, and a different line is logged.
    /// </summary>
    [Theory]
    [InlineData("LuaTween.MoveLocalToDelay(nil, v, 1, 0, 1, nil)", "LuaTween.MoveLocalToDelay failed, tr is null")]
    [InlineData("LuaTween.RotateLocalToDelay(nil, v, 1, 0, 1, 0, nil)", "LuaTween.RotateLocalToDelay failed, tr is null")]
    [InlineData("LuaTween.GradualTextNum(nil, 0, 1, 1)", "error,tr is null")]
    [InlineData("LuaTween.GradualTextNum(plain, 0, 1, 1)", "error,text is null")]
    [InlineData("LuaTween.FadeOutSprite(nil, 0, 1, nil)", "error,go is null")]
    [InlineData("LuaTween.FadeOutGraphic(nil, 0, 1, nil)", "error,go is null")]
    [InlineData("LuaTween.SmoothSliderValue(nil, 0, 1, 1, nil)", "LuaTween.SmoothSliderValue failed, tr is null")]
    [InlineData("LuaTween.DOCameraSize(nil, 0, 1, 1, nil)", "LuaTween.DOCameraSize failed, tr is null")]
    public void A_missing_object_logs_its_line_returns_nil_and_starts_nothing(string call, string message)
    {
        _ui.SetGlobal("plain", new GameObject("plain").Transform);
        _ui.SetGlobal("v", Vector3.One);

        var result = _ui.Eval(call);

        Assert.Null(result);
        Assert.Equal(0, Tween.ActiveCount);
        // The text must match in full and at error level, but other entries may be present.
        Assert.Contains(Host.LogEntries, e => e.Level == LogLevel.Error && e.Text == message);
    }

    [Fact]
    public void An_unknown_ease_number_falls_back_to_the_default_curve_with_a_warning()
    {
        var tr = new GameObject("mover").Transform;

        // The tween is still created, which the null-forgiving operator relies on. Its Ease reads
        // Unset, and only the text of the log line is checked, not its level.
        var tween = LuaTween.MoveLocalToDelay(tr, Vector3.One, 1f, 0f, 99, null)!;

        Assert.Equal(Ease.Unset, tween.Ease);
        Assert.Contains(Host.Logs, l => l.Contains("no ease curve has the number 99", StringComparison.Ordinal));
    }
}
