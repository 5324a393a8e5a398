namespace Corvane.Tests.Update;

public sealed class GameManagerAssetsTests
{
    private static OrderedDictionary<string, DownloadFile> Files(params string[] lines)
    {
        var files = new OrderedDictionary<string, DownloadFile>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var fields = line.Split('|');
            files[fields[0]] = new DownloadFile(fields[0], fields[1], long.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture));
        }
        return files;
    }

    [Theory]
    // new or changed files are fetched in the remote list's order, files only the local list names are left alone
    [InlineData(new[] { "a|1|10", "b|2|20", "gone|9|90" }, new[] { "c|3|30", "b|22|25", "a|1|10" }, new[] { "c", "b" }, 55)]
    // records of one name are compared by digest alone, so a new size with the same digest fetches nothing
    [InlineData(new[] { "a|1|10" }, new[] { "a|1|99" }, new string[0], 0)]
    // a name the local list lacks is fetched even when another file has its digest
    [InlineData(new[] { "a|1|10" }, new[] { "b|1|10" }, new[] { "b" }, 10)]
    [InlineData(new string[0], new string[0], new string[0], 0)]
    public void FilterFiles_keeps_what_is_new_or_changed_and_sums_its_sizes(string[] local, string[] remote, string[] fetched, long size)
    {
        var result = GameManager.FilterFiles(Files(local), Files(remote), out var total);

        Assert.Equal(fetched, result.Select(f => f.Name));
        Assert.Equal(size, total);
    }
}
