using Corvane.Engine.Formats;

namespace Corvane;

/// <summary>One file line of a files list. Two records are equal when their digests are: the name and size do not count.</summary>
public sealed class DownloadFile(string name, string md5, long size) : IEquatable<DownloadFile>
{
    public string Name { get; } = name;

    public string Md5 { get; } = md5;

    public long Size { get; } = size;

    public bool Equals(DownloadFile? other) => other is not null && string.Equals(Md5, other.Md5, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is DownloadFile other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Md5);

    public static bool operator ==(DownloadFile? left, DownloadFile? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(DownloadFile? left, DownloadFile? right) => !(left == right);

    public override string ToString() => FilesListFormat.FormatLine(new FileLine(Name, Md5, Size));
}
