using System.Numerics;
using Corvane.Engine.Loop;

namespace Corvane.Engine.Input;

/// <summary>Reads the running loop's input for this frame (nothing pressed when no loop runs).</summary>
public static class Input
{
    private static readonly InputState s_none = new();

    /// <summary>Whether more than the first touch is reported to game code.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    private static InputState State => EngineLoop.Current?.Input ?? s_none;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => MultiTouchEnabled ? State.TouchCount : Math.Min(State.TouchCount, 1);

    public static string InputString => State.InputString;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>-1, 0 or 1 along an axis from the arrow keys and W, A, S, D; opposite keys held together cancel out.</summary>
    public static float GetAxis(InputAxis axis) => axis switch
    {
        InputAxis.Horizontal => Direction(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        InputAxis.Vertical => Direction(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        _ => 0f,
    };

    /// <inheritdoc cref="InputState.TakePress"/>
    public static void TakePress(KeyCode key) => State.TakePress(key);

    /// <inheritdoc cref="InputState.GetGameKeyUp"/>
    public static bool GetGameKeyUp(KeyCode key) => State.GetGameKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Touch GetTouch(int index)
    {
        if (index >= TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{TouchCount} touches this frame");
        return State.GetTouch(index);
    }

    private static float Direction(KeyCode negative, KeyCode otherNegative, KeyCode positive, KeyCode otherPositive) =>
        (GetKey(positive) || GetKey(otherPositive) ? 1f : 0f) - (GetKey(negative) || GetKey(otherNegative) ? 1f : 0f);

    internal static void Reset() => MultiTouchEnabled = true;
}
