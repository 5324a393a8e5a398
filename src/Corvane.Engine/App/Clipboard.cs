namespace Corvane.Engine;

/// <summary>The system clipboard's text. Kept in memory unless a windowed backend supplies the real one.</summary>
public static class Clipboard
{
    private static string s_text = "";

    /// <summary>Set by a backend that can reach the desktop clipboard.</summary>
    public static IClipboard? Backend { get; set; }

    public static string Text
    {
        get => Backend?.GetText() ?? s_text;
        set
        {
            s_text = value ?? "";
            Backend?.SetText(s_text);
        }
    }

    internal static void Reset()
    {
        Backend = null;
        s_text = "";
    }
}

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
