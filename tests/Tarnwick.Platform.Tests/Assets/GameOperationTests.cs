/*
 * Checks the life of a package operation: it starts at once, is updated once per frame, and ends
 * by success or by shutdown. Countdown records each hook in Steps while the tests advance the
 * engine host frame by frame, and both a routine and an await are used to wait for its end.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class GameOperationTests : IDisposable
{
    readonly TestHost _t = new();

    /// <summary>
    /// The host field is set before this body runs, so the asset system joins an engine that
    /// already exists.
    /// </summary>
    public GameOperationTests() => AssetSystem.Initialize();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Succeeds in its nth update: with 3, the third call brings the counter to 0.
    /// </summary>
    sealed class Countdown(int updates) : GameOperation
    {
        public readonly List<string> Steps = [];
        protected override void OnStart() => Steps.Add("start");
        protected override void OnUpdate()
        {
            Steps.Add("update");
            if (--updates == 0) SetSucceeded();
        }
        protected override void OnAbort() => Steps.Add("abort");
    }

    sealed class Waiter : Component
    {
        public int ResumedAtFrame = -1;
        public System.Collections.IEnumerator WaitFor(PackageOperation op)
        {
            yield return op;
            ResumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void StartRunsOnceAndUpdateEachFrameUntilDoneThenARoutineResumes()
    {
        var op = new Countdown(3);
        var waiter = new SceneObject("Launcher").AddComponent<Waiter>();
        AssetSystem.StartOperation(op);
        waiter.StartRoutine(waiter.WaitFor(op));
        // OnStart runs inside StartOperation, before any frame.
        Assert.Equal(["start"], op.Steps);
        _t.Host.RunFrames(2);
        Assert.Equal(["start", "update", "update"], op.Steps);
        Assert.Equal(-1, waiter.ResumedAtFrame);
        _t.Host.RunFrame();
        Assert.Equal(OperationStatus.Succeeded, op.Status);
        // The routine resumes in the very frame that completed the operation.
        Assert.Equal(Time.FrameCount, waiter.ResumedAtFrame);
        _t.Host.RunFrames(3);
        // One start and three updates; a finished operation is not updated again.
        Assert.Equal(4, op.Steps.Count);
    }

    [Fact]
    public void AShutdownAbortsWhatIsStillRunning()
    {
        var op = new Countdown(100);
        AssetSystem.StartOperation(op);
        _t.Host.RunFrame();
        AssetSystem.Destroy();
        Assert.Equal(["start", "update", "abort"], op.Steps);
        Assert.Equal(OperationStatus.Failed, op.Status);
    }

    [Fact]
    public async Task AwaitingAnOperationOnTheMainThreadResumesThereAfterItsFrame()
    {
        var op = new Countdown(1);
        AssetSystem.StartOperation(op);
        bool resumed = false;
        var previous = SynchronizationContext.Current;
        // Must be set before Continue reaches its await, which captures the current context;
        // running frames then delivers the continuation.
        SynchronizationContext.SetSynchronizationContext(_t.Host.MainContext);
        try
        {
            async Task Continue()
            {
                await op;
                resumed = _t.Host.MainContext.IsMainThread;
            }
            var task = Continue();
            Assert.False(task.IsCompleted);
            _t.Host.RunFrames(2);
            await task;
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        Assert.True(resumed);
    }
}
