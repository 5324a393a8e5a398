namespace Corvane.Engine.Rendering;

public enum CompareFunction
{
    Disabled,
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>
/// How a draw tests and writes the stencil buffer. <see cref="CompareFunction.Disabled"/> (the default)
/// turns the test off; a draw that writes only stencil (a mask) also clears <see cref="ColorWrite"/>.
/// Make states with <c>new</c> (or <see cref="Off"/>): <c>default</c> zeroes the masks and colour writes.
/// </summary>
public readonly record struct StencilState(
    CompareFunction Compare = CompareFunction.Disabled,
    byte Reference = 0,
    byte ReadMask = 255,
    byte WriteMask = 255,
    StencilOp PassOp = StencilOp.Keep,
    StencilOp FailOp = StencilOp.Keep,
    bool ColorWrite = true)
{
    /// <summary>Full masks and colour writes, like the optional parameters.</summary>
    public StencilState()
        : this(CompareFunction.Disabled)
    {
    }

    public static StencilState Off => new();

    public bool Enabled => Compare != CompareFunction.Disabled;
}
