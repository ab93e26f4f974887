/*
 * Pins down when the engine calls components, systems and routines, and how objects are created,
 * found, parented and destroyed. Probes append a name to the static Recorder.Journal as they run,
 * and the tests compare that list with the expected order. Many tests clear the journal midway, so
 * that the comparison covers just the step in question. Time moves only when a test steps or runs
 * the host.
 */
using Tarnwick.Testing;
using System.Collections;
using Tarnwick.Engine.Routines;

namespace Tarnwick.Engine.Tests;

public class LifecycleTests : IDisposable
{
    readonly TestHost _t = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit makes a new instance of this class
    /// per test, so it is emptied here before anything is recorded.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();
    public void Dispose() => _t.Dispose();

    sealed class PhaseProbe(string name) : IFrameSystem
    {
        public void Tick() => Recorder.Journal.Add("system." + name);
    }

    /// <summary>
    /// Marks two points of a frame. After yielding null it resumes following the Systems phase and
    /// writes "routine"; after WaitForEndOfFrame it resumes following Render and writes
    /// "endOfFrame", then loops to wait for the next frame.
    /// </summary>
    sealed class RoutineProbe : Component
    {
        protected internal override void Start() => StartRoutine(Body());
        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                Recorder.Journal.Add("routine");
                yield return WaitForEndOfFrame.Instance;
                Recorder.Journal.Add("endOfFrame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        o.AddComponent<RoutineProbe>();
        // Update has no probe because the Recorder's own entries mark it.
        foreach (var phase in new[] { FramePhase.Input, FramePhase.Systems, FramePhase.Layout, FramePhase.Render, FramePhase.Destroy })
            _t.Host.AddSystem(phase, new PhaseProbe(phase.ToString()));
        _t.Host.Step(0.02);  // first frame: Start steps; the routine's first step yields
        // Drops the creation and Start entries, which belong to the first frame alone.
        Recorder.Journal.Clear();
        _t.Host.Step(0.02);  // exactly one fixed step

        Assert.Equal(new[]
        {
            "system.Input", "r.FixedUpdate", "r.Update", "system.Systems", "routine", "r.LateUpdate",
            "system.Layout", "system.Render", "endOfFrame", "system.Destroy",
        }, Recorder.Journal);
    }

    /// <summary>
    /// Lower orders run first whatever the order of adding: "packages" is added third and runs
    /// first, "audio" is added first and runs last. "a" and "b" share an order, so they keep the
    /// sequence in which they were added.
    /// </summary>
    [Fact]
    public void Systems_of_a_phase_run_by_their_order_and_then_in_the_order_they_were_added()
    {
        (string Name, int Order)[] systems = [("audio", SystemOrder.Audio), ("a", SystemOrder.Default), ("packages", SystemOrder.AssetPackages), ("b", SystemOrder.Default)];
        foreach (var (name, order) in systems) _t.Host.AddSystem(FramePhase.Systems, new PhaseProbe(name), order);
        _t.Host.RunFrame();
        Assert.Equal(["system.packages", "system.a", "system.b", "system.audio"], Recorder.Journal);
    }

    /// <summary>
    /// A fixed step lasts 0.02 seconds. A frame of 0.05 holds two and leaves 0.01 over, 0.019 holds
    /// none, and 0.3 would hold 15 but stops at 8.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.019, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(0.3, 8)]   // capped per frame
    public void Fixed_steps_follow_the_accumulator(double delta, int expected)
    {
        new SceneObject("o").AddComponent<Recorder>();
        // A frame of zero length gets creation and Start out of the way without adding time to the
        // accumulator.
        _t.Host.Step(0);
        Recorder.Journal.Clear();
        _t.Host.Step(delta);
        Assert.Equal(expected, Recorder.Journal.Count(s => s == "r.FixedUpdate"));
    }

    /// <summary>
    /// The child is active itself but its parent is not, so nothing may run on it, even over whole
    /// frames. Activating the parent runs Awake and OnEnable inside the call, and Start waits for
    /// the next frame.
    /// </summary>
    [Fact]
    public void Creation_is_deferred_until_the_object_is_active_in_the_hierarchy()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        _t.Host.RunFrames(2);
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        _t.Host.RunFrames(1);
        // FixedUpdate is left out because its count depends on the time that has built up, not on
        // the order tested here.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Journal.Where(s => s != "r.FixedUpdate"));

        Recorder.Journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake does not repeat: switching off and on again brings just the disable and enable
        // pair.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Add_component_on_an_active_object_runs_creation_inside_the_call()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        // Disabled before its first frame, the component misses Start in that frame and gets it in
        // the first frame after it is enabled again.
        r.Enabled = false;
        Assert.Equal("r.OnDisable", Recorder.Journal[^1]);
        _t.Host.RunFrames(1);
        Assert.DoesNotContain("r.Start", Recorder.Journal);
        r.Enabled = true;
        _t.Host.RunFrames(1);
        Assert.Contains("r.Start", Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_destroyed_objects_read_as_absent()
    {
        var o = new SceneObject("gone");
        var r = o.AddComponent<Recorder>();
        // Destroy just marks the object, so until the frame ends it still counts as alive and can
        // be found by name.
        EngineObject.Destroy(o);
        Assert.True(o.IsAlive);
        Assert.Same(o, SceneObject.Find("gone"));
        _t.Host.RunFrames(1);

        Assert.False(o.IsAlive);
        Assert.False(r.IsAlive);
        Assert.False(EngineObject.IsAliveObject(r));
        Assert.Null(SceneObject.Find("gone"));
        Assert.Contains("r.OnDestroy", Recorder.Journal);
        // A further frame must add nothing, which shows that the component has left the update
        // loop.
        Recorder.Journal.Clear();
        _t.Host.RunFrames(1);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Destroy_immediate_runs_the_destruction_steps_inside_the_call_for_the_whole_subtree()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The tag is set after AddComponent has returned, so Awake and OnEnable are already
        // recorded under the default "r" and just the destruction steps carry "child".
        child.AddComponent<Recorder>().Tag = "child";
        EngineObject.DestroyImmediate(parent);
        Assert.False(child.IsAlive);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "child.OnDisable", "child.OnDestroy" }, Recorder.Journal);
        Assert.DoesNotContain(parent, _t.Host.Roots);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_get_component_skips_it()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Recorder>();
        var b = o.AddComponent<Recorder>();
        // Two components of one type sit on the object; with the first destroyed, the lookup must
        // move on to the second.
        EngineObject.DestroyImmediate(a);
        Assert.Same(b, o.GetComponent<Recorder>());
        Assert.Single(o.GetComponents<Recorder>());
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects_and_paths_walk_below_a_named_object()
    {
        var canvas = new SceneObject("Canvas");
        var layer = new SceneObject("Layer5");
        layer.Transform.SetParent(canvas.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(canvas.Transform);
        hidden.SetActive(false);

        Assert.Same(layer, SceneObject.Find("Layer5"));
        Assert.Same(layer, SceneObject.Find("Canvas/Layer5"));
        Assert.Null(SceneObject.Find("Hidden"));
        // Searching from a transform does reach an inactive child, unlike SceneObject.Find.
        Assert.Same(hidden.Transform, canvas.Transform.Find("Hidden"));
        Assert.Null(canvas.Transform.Find("Layer5/Nope"));
    }

    /// <summary>
    /// A lookup by base type also returns the subclass, in the order of adding. The transform takes
    /// the first place in the list.
    /// </summary>
    [Fact]
    public void Components_match_subclasses_and_keep_their_order()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        var sub = o.AddComponent<SubRecorder>();
        Assert.Same(r, o.GetComponent<Recorder>());
        Assert.Equal(new Recorder[] { r, sub }, o.GetComponents<Recorder>());
        Assert.IsType<Transform>(o.Components[0]);
    }

    sealed class SubRecorder : Recorder;

    [Fact]
    public void Sibling_index_orders_children_and_reparenting_keeps_world_position()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new(10, 0, 0);
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(a.Transform);
        // Moving c to the front pushes b from index 0 to 1.
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.SiblingIndex);
        Assert.Same(b.Transform, a.Transform.GetChild(1));

        var d = new SceneObject("d");
        d.Transform.LocalPosition = new(15, 0, 0);
        // Keeps the world position by default: world 15 under a parent at 10 becomes local 5. With
        // worldPositionStays false the local 15 is kept instead, which puts the object at world
        // 25.
        d.Transform.SetParent(a.Transform);
        Assert.Equal(5, d.Transform.LocalPosition.X, 3);
        var e = new SceneObject("e");
        e.Transform.LocalPosition = new(15, 0, 0);
        e.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Equal(25, e.Transform.Position.X, 3);
    }

    /// <summary>
    /// Keeps its own list, so the expected sequence is free of the journal's frame entries.
    /// </summary>
    sealed class Pausable : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected internal override void OnApplicationFocus(bool focused) => Seen.Add("focus:" + focused);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Application_pause_focus_and_quit_reach_active_components()
    {
        var p = new SceneObject("o").AddComponent<Pausable>();
        _t.Host.RunFrames(1);
        _t.Host.SetPaused(true);
        _t.Host.SetPaused(false);
        _t.Host.SetFocused(false);
        _t.Host.Shutdown();
        Assert.Equal(new[] { "pause:True", "pause:False", "focus:False", "quit" }, p.Seen);
    }

    sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so failed calls are included.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    /// <summary>
    /// Three frames give three calls and three logged errors, so a component that throws is neither
    /// removed nor disabled.
    /// </summary>
    [Fact]
    public void A_throwing_update_is_logged_and_the_loop_goes_on()
    {
        var t = new SceneObject("o").AddComponent<Thrower>();
        _t.Host.RunFrames(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, _t.Errors.Count(e => e.Contains("boom")));
    }
}
