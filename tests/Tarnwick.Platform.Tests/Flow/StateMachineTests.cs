/*
 * Drives a StateMachine through small nodes that write each lifecycle call to a journal, then
 * compares the whole order. AddNode creates a node at once, Run enters the first one, ChangeState
 * exits the current node and enters the next, and Update goes to the current node. The journal is
 * static and shared by the tests, so each of them clears it before building its machine.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Fsm;

namespace Tarnwick.Platform.Tests.Flow;

public class StateMachineTests
{
    static readonly List<string> Journal = new();

    abstract class Node : IStateNode
    {
        /// <summary>
        /// Set when the node is added, so it is ready by the time a node is entered.
        /// </summary>
        protected StateMachine Machine = null!;
        public void OnCreate(StateMachine machine) { Machine = machine; Journal.Add(GetType().Name + ".create"); }
        public virtual void OnEnter() => Journal.Add(GetType().Name + ".enter");
        public void OnUpdate() => Journal.Add(GetType().Name + ".update");
        public void OnExit() => Journal.Add(GetType().Name + ".exit");
    }

    sealed class A : Node;
    sealed class C : Node;
    sealed class B : Node
    {
        public override void OnEnter()
        {
            base.OnEnter();
            // Runs while the outer ChangeState<B> is still in progress: B is exited and C entered
            // before that outer call returns. The base call above comes first, so B.enter is
            // journaled ahead of B.exit.
            Machine.ChangeState<C>();
        }
    }
    sealed class Unknown : Node;

    [Fact]
    public void Run_enters_without_exit_and_a_change_inside_an_enter_step_wins()
    {
        Journal.Clear();
        var m = new StateMachine(this);
        m.AddNode(new A());
        m.AddNode(new B());
        m.AddNode(new C());
        m.Run<A>();
        m.ChangeState<B>();
        m.Update();
        // No exit precedes A.enter, because Run has no node to leave. The single update belongs to
        // C, which shows that the outer change does not put B back when it resumes.
        Assert.Equal(new[]
        {
            "A.create", "B.create", "C.create", "A.enter", "A.exit", "B.enter", "B.exit", "C.enter", "C.update",
        }, Journal);
        Assert.Equal(StateMachine.NameOf(typeof(C)), m.CurrentNode);
    }

    [Fact]
    public void An_unknown_node_logs_an_error_and_changes_nothing()
    {
        Journal.Clear();
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.WriteToStderr = false;
        Log.AddListener(Listen);
        try
        {
            var m = new StateMachine(this);
            m.AddNode(new A());
            m.Run<A>();
            m.ChangeState<Unknown>();
            Assert.Equal(StateMachine.NameOf(typeof(A)), m.CurrentNode);
            Assert.DoesNotContain("A.exit", Journal);
            m.SetBlackboardValue("PackageName", "DefaultPackage");
            Assert.Equal("DefaultPackage", m.GetBlackboardValue("PackageName"));
            Assert.Null(m.GetBlackboardValue("missing"));
        }
        finally { Log.RemoveListener(Listen); }
        // The one error comes from the change to Unknown; reading a missing blackboard key gives
        // null without logging an error.
        Assert.Single(errors);
    }
}
