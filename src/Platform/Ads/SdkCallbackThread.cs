using System.Collections.Concurrent;

namespace Marbleton.Platform.Ads;

/// <summary>
/// The thread a simulated SDK raises its events on. The caller waits for the handlers to return:
/// handlers only queue work for the main thread, so the wait is short, and headless runs see every
/// event at the same frame each time.
/// </summary>
internal static class SdkCallbackThread
{
    static readonly BlockingCollection<(Action action, ManualResetEventSlim done)> queue = new();
    static readonly Thread thread = StartThread();

    public static int ManagedThreadId => thread.ManagedThreadId;

    static Thread StartThread()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "ad network callbacks" };
        t.Start();
        return t;
    }

    static void Run()
    {
        foreach (var (action, done) in queue.GetConsumingEnumerable())
        {
            try { action(); }
            finally { done.Set(); }
        }
    }

    public static void Raise(Action raise, Log log)
    {
        var done = new ManualResetEventSlim();
        queue.Add((() =>
        {
            try { raise(); }
            catch (Exception e) { log.Exception(e, "ad network event handler"); }
        }, done));
        // Disposed only once set: a late handler must still be able to signal it.
        if (done.Wait(TimeSpan.FromSeconds(5))) done.Dispose();
        else log.Warning("an ad network event handler has not returned after 5 s");
    }
}
