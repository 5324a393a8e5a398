/*
 * Checks who hears a key's release when that key closes the on-screen keyboard. A test opens the
 * keyboard, sends a key through the host's platform with `Tap`, then compares the plain key query
 * with the game's. Escape is withheld from the game while it cancels typing; Return is not.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Controls;

public sealed class TouchScreenKeyboardTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public TouchScreenKeyboardTests()
    {
        UiBuilder.Canvas();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Press and release get a frame each, so the release belongs to the newest frame when both
    /// queries read it. One shared frame would blur the two events.
    /// </summary>
    private (bool Up, bool GameUp) Tap(KeyCode key)
    {
        _host.Platform.PressKey(key);
        _host.Step();
        _host.Platform.ReleaseKey(key);
        _host.Step();
        return (Engine.Input.Input.GetKeyUp(key), Engine.Input.Input.GetGameKeyUp(key));
    }

    public static TheoryData<KeyCode, TouchScreenKeyboardStatus, bool> KeysThatCloseTheKeyboard() => new()
    {
        // key pressed while typing → how the keyboard closed, whether the game hears the key's release
        { KeyCode.Escape, TouchScreenKeyboardStatus.Canceled, false },
        { KeyCode.Return, TouchScreenKeyboardStatus.Done, true },
    };

    [Theory]
    [MemberData(nameof(KeysThatCloseTheKeyboard))]
    public void A_key_that_closes_the_keyboard_releases_for_the_game_only_when_the_keyboard_did_not_take_it(
        KeyCode key, TouchScreenKeyboardStatus closed, bool gameHearsRelease)
    {
        var keyboard = TouchScreenKeyboard.Open("hi");

        var (up, gameUp) = Tap(key);

        Assert.Equal(closed, keyboard.Status);
        Assert.True(up);
        Assert.Equal(gameHearsRelease, gameUp);
    }

    [Fact]
    public void After_the_press_that_cancelled_typing_the_next_Escape_is_the_game_s()
    {
        TouchScreenKeyboard.Open("hi");
        Tap(KeyCode.Escape);

        // The first Escape closed the keyboard, so nothing holds this one back.
        Assert.Equal((true, true), Tap(KeyCode.Escape));
    }
}
