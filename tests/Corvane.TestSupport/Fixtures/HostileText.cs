namespace Corvane.TestSupport.Fixtures;

/// <summary>
/// Characters that readers of outside text treat specially (separators, line ends, markup, white space) or that
/// break encoders and paths (unpaired surrogates, the null character), for generating hostile input.
/// </summary>
public static class HostileText
{
    public const string Alphabet = "\0,|\n\r \t<>/=#eab019-x中\uD83D\uDE01\uDE4F\uDC00\uFFFD";

    public static char[] Characters { get; } = Alphabet.ToCharArray();
}
