/*
 * Covers how key, button, touch and text input turns into per-frame answers. The first two tests
 * drive a TestHost: they change its platform, step a frame and read the static Input class. The
 * others work on a bare InputState, where the test itself calls BeginFrame and then sets or queues
 * the state. Down and up answers belong to one frame, so the order of BeginFrame, changes and
 * reads matters throughout.
 */
using System.Numerics;
using Corvane.Engine.Input;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PressesAndReleasesLastOneFrameWhileHoldLasts()
    {
        var seen = new List<string>();
        void Frame()
        {
            _host.Step();
            // Each entry reads down/held/up, so a press that has just arrived is
            // "True/True/False".
            seen.Add($"{Engine.Input.Input.GetKeyDown(KeyCode.Escape)}/{Engine.Input.Input.GetKey(KeyCode.Escape)}/{Engine.Input.Input.GetKeyUp(KeyCode.Escape)}");
        }

        _host.Platform.PressKey(KeyCode.Escape);
        Frame();
        Frame();
        _host.Platform.ReleaseKey(KeyCode.Escape);
        Frame();
        Frame();

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void MouseButtonsPointerTouchesAndTextComeFromTheBackend()
    {
        _host.Platform.MousePosition = new Vector2(100, 200);
        _host.Platform.SetMouseButton(0, true);
        _host.Platform.QueueForNextFrame(input =>
        {
            input.AddTouch(new Touch(0, new Vector2(1, 2), Vector2.Zero, TouchPhase.Began));
            input.AddTouch(new Touch(1, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began));
            input.AddText("你好");
        });
        _host.Step();

        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.False(Engine.Input.Input.GetMouseButtonDown(1));
        Assert.Equal(new Vector2(100, 200), Engine.Input.Input.MousePosition);
        Assert.Equal(2, Engine.Input.Input.TouchCount);
        Assert.Equal(1, Engine.Input.Input.GetTouch(1).FingerId);
        Assert.Equal("你好", Engine.Input.Input.InputString);

        // The switch acts on the touches already collected: without another step the count drops
        // from 2 to 1 and index 1 is out of range.
        Engine.Input.Input.MultiTouchEnabled = false;
        Assert.Equal(1, Engine.Input.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(1));

        _host.Platform.SetMouseButton(0, false);
        _host.Step();
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        // Touches and text were queued for one frame only, so the next step clears them.
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Equal("", Engine.Input.Input.InputString);
    }

    public static TheoryData<bool, string, string[]> ButtonChanges() => new()
    {
        // held at the start, transitions in one frame ("+" press, "-" release) → each frame's down/held/up
        { false, "+-", ["True/False/True", "False/False/False"] },
        { true, "-+", ["False/False/True", "True/True/False", "False/True/False"] },
        { false, "+-+-", ["True/False/True", "True/False/True", "False/False/False"] },
        { false, "+-+", ["True/False/True", "True/True/False", "False/True/False"] },
        { false, "++-", ["True/False/True", "False/False/False"] },
    };

    [Theory]
    [MemberData(nameof(ButtonChanges))]
    public void Button_changes_within_one_frame_come_out_in_order_at_most_a_press_and_a_release_per_frame(bool heldBefore, string changes, string[] frames)
    {
        var input = new InputState();
        // BeginFrame after this call turns the starting level into old state, so a button held
        // beforehand does not count as a fresh press.
        input.SetMouseButton(0, heldBefore);
        input.BeginFrame();

        foreach (var change in changes)
            input.QueueMouseButton(0, change == '+');
        var seen = new List<string>();
        for (var frame = 0; frame < frames.Length; frame++)
        {
            // The first frame was begun before the changes were queued, so they must already show
            // in it. A second BeginFrame here would skip that frame.
            if (frame > 0)
                input.BeginFrame();
            // Reports the final level each frame, as a polling backend would. Queued changes go
            // first: for "-+" the level is already down in frame 0, yet that frame reads
            // False/False/True and the press comes up in frame 1.
            input.SetMouseButton(0, changes[^1] == '+');
            seen.Add($"{input.GetMouseButtonDown(0)}/{input.GetMouseButton(0)}/{input.GetMouseButtonUp(0)}");
        }

        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_taken_press_comes_up_for_the_host_only_and_leaves_other_keys_and_the_next_press_to_the_game()
    {
        var input = new InputState();
        var seen = new List<string>();
        void Frame(bool escapeHeld)
        {
            input.BeginFrame();
            input.SetKey(KeyCode.Escape, escapeHeld);
            input.SetKey(KeyCode.Space, escapeHeld);
            seen.Add($"{input.GetKeyUp(KeyCode.Escape)}/{input.GetGameKeyUp(KeyCode.Escape)}/{input.GetGameKeyUp(KeyCode.Space)}");
        }

        Frame(true);
        // Taken while the key is down, the press hides its release from GetGameKeyUp in the third
        // frame, while GetKeyUp still sees it. The mark covers one press, so the fifth frame
        // reports the second release to both.
        input.TakePress(KeyCode.Escape);
        Frame(true);
        Frame(false);
        Frame(true);
        Frame(false);

        Assert.Equal(["False/False/False", "False/False/False", "True/False/True", "False/False/False", "True/True/True"], seen);
    }
}
