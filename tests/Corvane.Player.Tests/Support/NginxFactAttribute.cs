namespace Corvane.Player.Tests.Support;

/// <summary>A fact that starts nginx; skipped with the reason when nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Executable() is null)
            Skip = "nginx is not installed (./corvane test installs it with the Debian package nginx): the nginx example is not served";
    }
}
