/*
 * Selects which opposing key pairs Input.GetAxis reads for a direction.
 */
namespace Corvane.Engine.Input;

public enum InputAxis
{
    Horizontal,
    Vertical,
}
