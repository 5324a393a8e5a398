namespace Corvane;

public sealed partial class ResourceManager
{
    private HashSet<string> _retarget = new(StringComparer.Ordinal);

    /// <summary>Reads the retarget list and loads the bundle manifest; called once the data folder is current.</summary>
    public void Initialize()
    {
        var downloads = AppDataUtil.GetDic<string, bool>(AppConst.RetargetFile, AppConst.RetargetKey, false);
        _retarget = downloads == null ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(downloads.Keys, StringComparer.Ordinal);
    }
}
