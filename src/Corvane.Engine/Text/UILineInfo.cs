namespace Corvane.Engine.Text;

/// <summary>A generated line: its first character's index in the string, its height and its top edge (UI units).</summary>
public readonly record struct UILineInfo(int StartCharIdx, float Height, float TopY);
