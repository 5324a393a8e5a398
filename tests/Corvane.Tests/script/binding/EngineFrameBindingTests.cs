/*
 * Reads time, input, screen, application and audio clips through Lua expressions and compares them
 * with the C# side of a stepped test host. A test changes state on the emulated platform or from a
 * script, steps a frame where the value is taken up per frame, then reads it back through Eval.
 * One ScriptUi owns the host and the script state. xUnit builds a new test class instance for each
 * case, so script globals and held keys start afresh. Script numbers arrive as boxed doubles,
 * which is why exact comparisons use double literals.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Testing;
using Corvane.Scripting;

namespace Corvane.Tests.Script.Binding;

/// <summary>Time, input, screen and application as scripts read them through Engine.*.</summary>
public sealed class EngineFrameBindingTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Convert takes whichever numeric type the script result is boxed in, so callers need not
    /// cast. It turns null into 0, so an expression that yields nil reads as zero here instead of
    /// failing.
    /// </summary>
    private double Number(string expression) => Convert.ToDouble(_ui.Eval(expression), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Time_read_by_a_script_advances_one_stepped_frame_at_a_time()
    {
        // The baseline is read after a frame has run, and the checks below use differences from
        // it, so they do not depend on how many frames the setup needed.
        _ui.Step();
        var frames = Number("Engine.Time.FrameCount");
        var time = Number("Engine.Time.Time");

        _ui.Step(9);

        Assert.Equal(frames + 9, Number("Engine.Time.FrameCount"));
        Assert.Equal(TestHost.SecondsPerFrame, Number("Engine.Time.DeltaTime"), 5);
        Assert.Equal(time + 9 * TestHost.SecondsPerFrame, Number("Engine.Time.Time"), 4);
        // The two clocks agree only while the time scale is still 1; the next test makes them
        // part.
        Assert.Equal(Number("Engine.Time.Time"), Number("Engine.Time.UnscaledTime"), 4);
    }

    [Fact]
    public void A_time_scale_set_by_a_script_slows_scaled_time_and_leaves_unscaled_time()
    {
        _ui.Run("Engine.Time.TimeScale = 0.5");
        // The deltas belong to the frame last stepped, so the new scale needs one step to show:
        // half of SecondsPerFrame scaled, the whole of it unscaled.
        _ui.Step();

        Assert.Equal(0.5f, _ui.Fixture.Host.Clock.TimeScale);
        Assert.Equal(TestHost.SecondsPerFrame / 2, Number("Engine.Time.DeltaTime"), 5);
        Assert.Equal(TestHost.SecondsPerFrame, Number("Engine.Time.UnscaledDeltaTime"), 5);
    }

    [Fact]
    public void A_negative_time_scale_is_a_script_error_that_names_the_rule_and_changes_nothing()
    {
        // The setter's refusal crosses the binding as a ScriptException that keeps the rule's
        // text, and the scale stays at its starting 1.
        var error = Assert.Throws<ScriptException>(() => _ui.Run("Engine.Time.TimeScale = -1"));

        Assert.Contains("the time scale cannot be negative", error.Message);
        Assert.Equal(1f, _ui.Fixture.Host.Clock.TimeScale);
    }

    [Fact]
    public void A_held_key_reads_down_on_its_first_frame_held_after_and_up_on_release()
    {
        // Down, held and up, in that order, built as one table so that all three are read in the
        // same frame.
        const string Escape = "{ Engine.Input.GetKeyDown(Engine.KeyCode.Escape), Engine.Input.GetKey(Engine.KeyCode.Escape), Engine.Input.GetKeyUp(Engine.KeyCode.Escape) }";
        var platform = _ui.Fixture.Host.Platform;
        // Lua cannot concatenate booleans, so each goes through tostring; one string such as 'true
        // true false' then checks the whole state.
        _ui.Run("function keys() local k = " + Escape + " return tostring(k[1]) .. ' ' .. tostring(k[2]) .. ' ' .. tostring(k[3]) end");

        // The key is pressed once and released once. The step with no change between them is what
        // separates "went down this frame" from "is held".
        platform.PressKey(KeyCode.Escape);
        _ui.Step();
        Assert.Equal("true true false", _ui.Eval("keys()"));
        _ui.Step();
        Assert.Equal("false true false", _ui.Eval("keys()"));
        platform.ReleaseKey(KeyCode.Escape);
        _ui.Step();
        Assert.Equal("false false true", _ui.Eval("keys()"));
    }

    [Theory]
    [InlineData("100000")]
    [InlineData("-1")]
    public void A_key_code_no_key_has_reads_as_never_pressed(string code)
    {
        // With a real key held, the false results below cannot come merely from there being no
        // input at all.
        _ui.Fixture.Host.Platform.PressKey(KeyCode.Space);
        _ui.Step();

        Assert.Equal(false, _ui.Eval($"Engine.Input.GetKey({code}) or Engine.Input.GetKeyDown({code}) or Engine.Input.GetKeyUp({code})"));
        // Eval takes an expression, so the TakePress statement is wrapped in a function that is
        // called at once. It also shows that taking a press of an unknown code raises no error.
        Assert.Equal(false, _ui.Eval($"(function() Engine.Input.TakePress({code}) return Engine.Input.GetGameKeyUp({code}) end)()"));
    }

    /// <summary>
    /// Arrows and letters feed the same axes, with right and up positive. In the last row LeftArrow
    /// gives -1 and D gives +1, which cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0.0, 0.0)]
    [InlineData(new[] { KeyCode.RightArrow }, 1.0, 0.0)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, -1.0, 1.0)]
    [InlineData(new[] { KeyCode.DownArrow }, 0.0, -1.0)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.D }, 0.0, 0.0)]
    public void The_axes_read_the_arrow_and_letter_keys_held(KeyCode[] held, double horizontal, double vertical)
    {
        foreach (var key in held)
            _ui.Fixture.Host.Platform.PressKey(key);
        // All keys go down before the single step, so they count as held together in one frame.
        _ui.Step();

        Assert.Equal(horizontal, _ui.Eval("Engine.Input.GetAxis(Engine.InputAxis.Horizontal)"));
        Assert.Equal(vertical, _ui.Eval("Engine.Input.GetAxis(Engine.InputAxis.Vertical)"));
    }

    [Fact]
    public void A_touch_reaches_scripts_with_its_finger_position_and_phase_for_one_frame()
    {
        _ui.Fixture.Host.Platform.QueueForNextFrame(input =>
            input.AddTouch(new Touch(7, new Vector2(120, 340), new Vector2(4, -2), TouchPhase.Moved)));
        _ui.Step();

        Assert.Equal(1.0, Number("Engine.Input.TouchCount"));
        // The touch is copied into a global table in one run, since a local would end with the
        // chunk. The phase is compared inside the script and so comes back as a plain boolean.
        _ui.Run("local t = Engine.Input.GetTouch(0) touch = { t.FingerId, t.Position.X, t.Position.Y, t.DeltaPosition.Y, t.Phase == Engine.TouchPhase.Moved }");
        Assert.Equal(7.0, _ui.Eval("touch[1]"));
        Assert.Equal(120.0, _ui.Eval("touch[2]"));
        Assert.Equal(340.0, _ui.Eval("touch[3]"));
        Assert.Equal(-2.0, _ui.Eval("touch[4]"));
        Assert.Equal(true, _ui.Eval("touch[5]"));

        // Nothing is queued for this frame, so the count falls back to 0 without the touch having
        // to be ended.
        _ui.Step();
        Assert.Equal(0.0, Number("Engine.Input.TouchCount"));
    }

    [Fact]
    public void The_pointer_position_and_buttons_reach_scripts()
    {
        _ui.Press(new Vector2(250, 600));

        Assert.Equal(250.0, _ui.Eval("Engine.Input.MousePosition.X"));
        Assert.Equal(600.0, _ui.Eval("Engine.Input.MousePosition.Y"));
        Assert.Equal(true, _ui.Eval("Engine.Input.GetMouseButtonDown(0) and Engine.Input.GetMouseButton(0)"));
        Assert.Equal(false, _ui.Eval("Engine.Input.GetMouseButton(1)"));
    }

    [Fact]
    public void The_screen_is_the_emulated_phones_and_turns_landscape_when_wider_than_tall()
    {
        Assert.Equal(720.0, _ui.Eval("Engine.Screen.Width"));
        Assert.Equal(1280.0, _ui.Eval("Engine.Screen.Height"));
        Assert.Equal(320.0, _ui.Eval("Engine.Screen.Dpi"));
        Assert.Equal(true, _ui.Eval("Engine.Screen.Orientation == Engine.ScreenOrientation.Portrait"));

        // No step follows the resize: the orientation is worked out from the platform's size when
        // it is read, and 1280 by 720 is wider than tall.
        _ui.Fixture.Host.Platform.ScreenWidth = 1280;
        _ui.Fixture.Host.Platform.ScreenHeight = 720;

        Assert.Equal(true, _ui.Eval("Engine.Screen.Orientation == Engine.ScreenOrientation.Landscape"));
    }

    [Fact]
    public void The_application_reports_the_emulated_devices_platform_identity_and_locations()
    {
        // The expected paths and identity come from the fixture's device instead of literals, so
        // they hold wherever its directories lie.
        var device = _ui.Fixture.Device;

        Assert.Equal(true, _ui.Eval("Engine.Application.Platform == Engine.RuntimePlatform.Android"));
        Assert.Equal(device.DataDirectory, _ui.Eval("Engine.Application.PersistentDataPath"));
        Assert.Equal(device.PackagedContentPath, _ui.Eval("Engine.Application.StreamingAssetsPath"));
        Assert.Equal(device.VersionText, _ui.Eval("Engine.Application.Version"));
        Assert.Equal(device.PackageId, _ui.Eval("Engine.Application.Identifier"));
    }

    [Fact]
    public void A_script_function_hears_the_application_lose_and_regain_the_focus()
    {
        // The handler is assigned as a plain Lua function, which the binding turns into a
        // delegate. Appending each value keeps both the order and the number of calls.
        _ui.Run("heard = {} Engine.Application.FocusChanged = function(focused) heard[#heard + 1] = tostring(focused) end");

        // Each change gets its own step so that it is seen as a separate transition; set back
        // within one frame, the loss of focus could go unnoticed.
        _ui.Fixture.Host.Platform.IsFocused = false;
        _ui.Step();
        Assert.Equal(false, _ui.Eval("Engine.Application.IsFocused"));
        _ui.Fixture.Host.Platform.IsFocused = true;
        _ui.Step();

        Assert.Equal("false true", _ui.Eval("table.concat(heard, ' ')"));
    }

    [Fact]
    public void A_frame_rate_set_by_a_script_reaches_the_platform_and_quit_ends_the_loop()
    {
        _ui.Run("Engine.Application.TargetFrameRate = 45");
        Assert.Equal(45, _ui.Fixture.Host.Platform.TargetFrameRate);

        // Quit raises a request on the loop and leaves the script state usable, so IsQuitting can
        // still be read afterwards.
        _ui.Run("Engine.Application.Quit()");

        Assert.True(_ui.Fixture.Host.Loop.QuitRequested);
        Assert.Equal(true, _ui.Eval("Engine.Application.IsQuitting"));
    }

    [Fact]
    public void A_script_function_generates_the_samples_of_a_new_clip()
    {
        // The function is called per frame and channel, with the frame counted from 0. Frame 0
        // gives 0 / 100, and as 0 is true in Lua the 'or -2' is taken for channel 1 only.
        _ui.Run("""
            clip = Engine.AudioClip.Create('beep', 100, 2, 1000, function(frame, channel)
                return channel == 0 and frame / 100 or -2
            end)
            """);

        Assert.Equal(100.0, _ui.Eval("clip.Samples"));
        Assert.Equal(2.0, _ui.Eval("clip.Channels"));
        // Samples counts frames per channel, not values across both, so 100 frames at 1000 per
        // second last 0.1 seconds.
        Assert.Equal(0.1, Number("clip.Length"), 5);
        var clip = Assert.IsType<Corvane.Engine.Audio.AudioClip>(_ui.Eval("clip"));
        // Channels are interleaved: index 100 is frame 50 of channel 0 (50 * 2 + 0), and 50 / 100
        // gives 0.5.
        Assert.Equal(0.5f, clip.Data[100]);
        // Index 101 is frame 50 of channel 1, where the script's -2 is clamped to -1.
        Assert.Equal(-1f, clip.Data[101]);
    }
}
