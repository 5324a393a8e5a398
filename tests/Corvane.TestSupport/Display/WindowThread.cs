using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Corvane.Engine.Raylib;

namespace Corvane.TestSupport.Display;

/// <summary>
/// One window for a whole test assembly and the thread that owns it: opening and closing a window per test
/// is what fails on a busy machine, and a GL context answers only on the thread that made it, so every
/// window test hands its body to <see cref="Run"/>. The window closes when this is disposed.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private RaylibPlatform? _platform;

    public WindowThread()
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
                work();
            _platform?.Dispose();
        }) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="test"/> on the window thread with the window at the given size and no render pass; rethrows its failure.</summary>
    public void Run(int width, int height, Action<RaylibPlatform> test)
    {
        ArgumentNullException.ThrowIfNull(test);
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _platform ??= new RaylibPlatform(width, height);
                _platform.RenderPass = null;
                _platform.Resize(width, height);
                test(_platform);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }
}
