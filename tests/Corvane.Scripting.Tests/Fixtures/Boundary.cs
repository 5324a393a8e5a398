namespace Corvane.Scripting.Tests.Fixtures;

/// <summary>Host calls the error-boundary soak drives from scripts.</summary>
[ScriptClass("Test")]
public static class Boundary
{
    /// <summary>Run inside <see cref="Poke"/>, i.e. while a script is calling the host.</summary>
    public static Action? During { get; set; }

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static string Poke(string text)
    {
        During?.Invoke();
        return text + "!";
    }
}
