using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The check server's one-line answer: package, version under store check, abp, centre URL, notice URL, and
/// optionally the content-server base, the configuration package name and the configuration location.
/// </summary>
public static class CheckResponse
{
    public const int RequiredFields = 5;

    private const string AppliedLine = "包名：{0} 版本：{1} abp:{2} centerUrl:{3} 公告地址:{4} 更新地址:[{5}] 当前配置版本:[{7}|{6}]";

    /// <summary>Splits the answer; false when it is empty, has fewer than five fields or field 2 is no 32-bit integer.</summary>
    public static bool TryParse(string? line, [NotNullWhen(true)] out string[]? fields)
    {
        fields = null;
        if (string.IsNullOrEmpty(line))
            return false;
        var parts = line.Split(',');
        if (parts.Length < RequiredFields || !TryParseAbp(parts[2], out _))
            return false;
        fields = parts;
        return true;
    }

    /// <summary>Assigns the fields to <see cref="AppConst"/>, logs them and applies the store-check rule.</summary>
    public static void Assign(string[] fields, string appVersion)
    {
        if (fields.Length < RequiredFields || !TryParseAbp(fields[2], out var abp))
            throw new ArgumentException("a check response needs five fields and a numeric field 2", nameof(fields));
        AppConst.Abp = abp;
        AppConst.CenterUrl = fields[3].Trim();
        AppConst.DeclareUrl = fields[4].Trim();
        if (TryOptional(fields, 5, out var webUrl))
            AppConst.WebUrl = webUrl;
        if (TryOptional(fields, 6, out var configMd5))
            AppConst.ConfigMd5 = configMd5;
        if (TryOptional(fields, 7, out var configUrl))
            AppConst.ConfigUrl = configUrl;
        Log.Info(string.Format(CultureInfo.InvariantCulture, AppliedLine, fields[0], fields[1], AppConst.Abp,
            AppConst.CenterUrl, AppConst.DeclareUrl, AppConst.WebUrl, AppConst.ConfigMd5, AppConst.ConfigUrl));
        if (VersionRules.IsUnderStoreCheck(fields[1], appVersion))
            AppConst.AppStoreCheck = true;
    }

    /// <summary>Parses and assigns; false, with nothing assigned, when the answer is malformed.</summary>
    public static bool TryApply(string? line, string appVersion)
    {
        if (!TryParse(line, out var fields))
            return false;
        Assign(fields, appVersion);
        return true;
    }

    private static bool TryParseAbp(string field, out int abp) =>
        int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out abp);

    // A missing or empty optional field keeps what AppConst holds; white space alone (a trailing line break) is empty too.
    private static bool TryOptional(string[] fields, int index, [NotNullWhen(true)] out string? value)
    {
        value = index < fields.Length ? fields[index].Trim() : null;
        return !string.IsNullOrEmpty(value);
    }
}
