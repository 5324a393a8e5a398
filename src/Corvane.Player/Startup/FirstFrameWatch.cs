using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Says once how long after the process started the first frame was on screen: the time a developer waits
/// for the window to show something. Lives on its own object that survives scene loads.
/// </summary>
public sealed class FirstFrameWatch : Behaviour
{
    public const string LinePrefix = "First frame drawn ";

    public static void Attach()
    {
        var holder = new GameObject(nameof(FirstFrameWatch));
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<FirstFrameWatch>();
    }

    protected override void Start() => StartRoutine(AfterFirstFrame());

    // End-of-frame routines run after the frame was presented.
    private IEnumerator AfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(LinePrefix + since.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms after the process started");
        EngineObject.Destroy(GameObject);
    }
}
