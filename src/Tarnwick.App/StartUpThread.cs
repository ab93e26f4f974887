namespace Tarnwick.App;

/// <summary>
/// The start-up's own thread, beside the one that opens the window: a dedicated thread (its work takes as
/// long as the window's opening, too long for the pool) that hears and logs as its starter does.
/// </summary>
static class StartUpThread
{
    public const string Name = "Tarnwick start-up";

    /// <summary>Runs <paramref name="work"/> there; the task ends with it, failing with its exception.</summary>
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        })
        { Name = Name, IsBackground = true };
        thread.Start();
        return done.Task;
    }
}
