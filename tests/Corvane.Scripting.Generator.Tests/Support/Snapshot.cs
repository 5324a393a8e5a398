namespace Corvane.Scripting.Generator.Tests.Support;

/// <summary>Generated text checked against a reviewed copy in Snapshots/.</summary>
internal static class Snapshot
{
    /// <summary>
    /// Fails when <paramref name="actual"/> differs from Snapshots/<paramref name="name"/>.txt, writing what
    /// was generated beside the copy in the output folder so the two can be diffed and, once reviewed, swapped.
    /// </summary>
    public static void Match(string name, string actual)
    {
        var expected = Path.Combine(AppContext.BaseDirectory, "Snapshots", name + ".txt");
        var received = Path.ChangeExtension(expected, ".received.txt");
        var text = File.Exists(expected) ? File.ReadAllText(expected) : null;
        if (text == actual)
        {
            File.Delete(received);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(received)!);
        File.WriteAllText(received, actual);
        Assert.Fail(text is null
            ? $"no snapshot {name}.txt in Snapshots/; the generated text is in {received}"
            : $"generated {name} differs from Snapshots/{name}.txt; compare {received} with {expected}, line {FirstDifference(text, actual)}");
    }

    private static int FirstDifference(string expected, string actual)
    {
        var left = expected.Split('\n');
        var right = actual.Split('\n');
        var line = 0;
        while (line < left.Length && line < right.Length && left[line] == right[line])
            line++;
        return line + 1;
    }
}
