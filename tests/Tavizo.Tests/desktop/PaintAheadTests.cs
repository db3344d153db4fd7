using Tavizo.Desktop.Rendering;
using Tavizo.Platform;

namespace Tavizo.Tests.Desktop;

public sealed class PaintAheadTests
{
    [Fact]
    public void ClosingWhileAPictureIsStillPaintingDropsTheRestAndDoesNotPullTheQueueFromUnderIt()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var finished = new ManualResetEventSlim();
        int laterSynthesised = 0;
        var slow = new SoundClip("slow", 0.1f, () =>
        {
            started.Set();
            gate.Wait();
            finished.Set();
            return new float[8];
        });
        var later = new SoundClip("later", 0.1f, () =>
        {
            Interlocked.Increment(ref laterSynthesised);
            return new float[8];
        });
        Exception? unhandled = null;
        UnhandledExceptionEventHandler watch = (_, e) => unhandled = e.ExceptionObject as Exception;
        AppDomain.CurrentDomain.UnhandledException += watch;
        try
        {
            var ahead = new PaintAhead(_ => false, stopWait: TimeSpan.FromMilliseconds(50));
            ahead.Sounds([slow, later]);
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            // The close gives up waiting while the slow clip is still being made, as on a busy machine.
            ahead.Dispose();
            gate.Set();
            Assert.True(finished.Wait(TimeSpan.FromSeconds(10)));
            // The worker goes back to its queue after the slow clip: it must find it closed, not disposed.
            Thread.Sleep(300);
            Assert.Null(unhandled);
            Assert.Equal(0, Volatile.Read(ref laterSynthesised));
        }
        finally
        {
            gate.Set();
            AppDomain.CurrentDomain.UnhandledException -= watch;
        }
    }
}
