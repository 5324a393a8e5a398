using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Corvane.Engine.Formats;

/// <summary>
/// The check server's one-line answer, fields separated by ",": package name, the application version under store
/// check, abp, centre URL, notice URL, and optionally the content-server base, the configuration package name and
/// the configuration location. Further fields are ignored.
/// </summary>
public sealed record CheckAnswer(
    string PackageName,
    string StoreCheckVersion,
    int Abp,
    string CenterUrl,
    string NoticeUrl,
    string? WebUrl = null,
    string? ConfigMd5 = null,
    string? ConfigUrl = null)
{
    public const char Separator = ',';
    public const int RequiredFields = 5;

    public string Format() => string.Join(Separator, PackageName, StoreCheckVersion, Abp.ToString(CultureInfo.InvariantCulture),
        CenterUrl, NoticeUrl, WebUrl ?? "", ConfigMd5 ?? "", ConfigUrl ?? "");

    public static string[] Split(string line) => line.Split(Separator);

    /// <summary>False when the line is empty, has fewer than five fields or field 2 is no 32-bit integer.</summary>
    public static bool TryParse(string? line, [NotNullWhen(true)] out CheckAnswer? answer)
    {
        answer = null;
        return !string.IsNullOrEmpty(line) && TryRead(Split(line), out answer);
    }

    /// <summary>
    /// The package name and the store-check version stay as written (the version is compared untrimmed); the rest is
    /// trimmed, and an optional field that is missing or empty (white space alone included) is null.
    /// </summary>
    public static bool TryRead(IReadOnlyList<string> fields, [NotNullWhen(true)] out CheckAnswer? answer)
    {
        answer = null;
        if (fields.Count < RequiredFields
            || !int.TryParse(fields[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var abp))
            return false;
        answer = new CheckAnswer(fields[0], fields[1], abp, fields[3].Trim(), fields[4].Trim(),
            Optional(fields, 5), Optional(fields, 6), Optional(fields, 7));
        return true;
    }

    private static string? Optional(IReadOnlyList<string> fields, int index)
    {
        var value = index < fields.Count ? fields[index].Trim() : null;
        return string.IsNullOrEmpty(value) ? null : value;
    }
}
