using System.Numerics;

namespace Corvane.Engine.Text;

/// <summary>A generated character: the cursor before it (x, and its line's top y) and how far it advances.</summary>
public readonly record struct UICharInfo(Vector2 CursorPos, float CharWidth);
