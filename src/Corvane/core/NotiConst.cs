namespace Corvane;

/// <summary>Kinds of loading-view notification.</summary>
public enum NotiConst
{
    Message = 0,
    Error = 1,
    Download = 2,
    Progress = 3,
}
