/*
 * Checks that work given to MainThread.Post waits in a queue until TestHost steps a frame, and
 * then runs on the main thread.
 */
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Threading;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadAtTheNextFrame()
    {
        var ranOnMain = new List<bool>();
        var workerWasMain = true;
        var worker = new Thread(() =>
        {
            workerWasMain = MainThread.IsMainThread;
            for (var i = 0; i < 100; i++)
                MainThread.Post(() => ranOnMain.Add(MainThread.IsMainThread));
        });
        worker.Start();
        // Once the worker has ended, all 100 posts are made, so the empty list below shows that
        // posting alone runs nothing.
        worker.Join();

        Assert.False(workerWasMain);
        Assert.Empty(ranOnMain);
        _host.Step();
        Assert.Equal(100, ranOnMain.Count);
        Assert.All(ranOnMain, Assert.True);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrameAndFailuresAreLogged()
    {
        var runs = 0;
        void Again()
        {
            runs++;
            MainThread.Post(Again);
        }

        MainThread.Post(Again);
        MainThread.Post(() => throw new InvalidOperationException("posted work broke"));
        _host.Step(3);

        // Again posts itself while it runs, yet three steps give exactly three runs. The throwing
        // action, posted after it, does not keep the later frames from running.
        Assert.Equal(3, runs);
        Assert.Single(_host.Logs, l => l.Contains("posted work broke"));
    }
}
