using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Formats;

namespace Corvane;

/// <summary>Applies the check server's answer (<see cref="CheckAnswer"/>) to <see cref="AppConst"/>.</summary>
public static class CheckResponse
{
    public const int RequiredFields = CheckAnswer.RequiredFields;

    private static readonly CompositeFormat AppliedLine =
        CompositeFormat.Parse("包名：{0} 版本：{1} abp:{2} centerUrl:{3} 公告地址:{4} 更新地址:[{5}] 当前配置版本:[{7}|{6}]");

    /// <summary>Splits the answer; false when it is empty, has fewer than five fields or field 2 is no 32-bit integer.</summary>
    public static bool TryParse(string? line, [NotNullWhen(true)] out string[]? fields)
    {
        fields = null;
        if (!CheckAnswer.TryParse(line, out _))
            return false;
        fields = CheckAnswer.Split(line!);
        return true;
    }

    /// <summary>Assigns the fields to <see cref="AppConst"/>, logs them and applies the store-check rule.</summary>
    public static void Assign(string[] fields, string appVersion)
    {
        if (!CheckAnswer.TryRead(fields, out var answer))
            throw new ArgumentException("a check response needs five fields and a numeric field 2", nameof(fields));
        AppConst.Abp = answer.Abp;
        AppConst.CenterUrl = answer.CenterUrl;
        AppConst.DeclareUrl = answer.NoticeUrl;
        // A missing or empty optional field keeps what AppConst holds.
        if (answer.WebUrl is not null)
            AppConst.WebUrl = answer.WebUrl;
        if (answer.ConfigMd5 is not null)
            AppConst.ConfigMd5 = answer.ConfigMd5;
        if (answer.ConfigUrl is not null)
            AppConst.ConfigUrl = answer.ConfigUrl;
        Log.Info(string.Format(CultureInfo.InvariantCulture, AppliedLine, answer.PackageName, answer.StoreCheckVersion, AppConst.Abp,
            AppConst.CenterUrl, AppConst.DeclareUrl, AppConst.WebUrl, AppConst.ConfigMd5, AppConst.ConfigUrl));
        if (VersionRules.IsUnderStoreCheck(answer.StoreCheckVersion, appVersion))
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
}
