/*
 * These tests follow the launcher component through its life: creation, first frame, login, timed
 * clean-up, destruction and rebuilding; a last one covers the screen adapter. Adding the component
 * runs its creation step at once, while later steps need frames, so each test advances the host
 * itself with RunFrames or Step. Objects the launcher looks up at creation, such as its layer and
 * reporter child, must be in the scene before it is added.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Events;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Startup;

public class LauncherTests : IDisposable
{
    readonly TestHost _t = new();

    public LauncherTests()
    {
        // An operator whose SDK answers through the bridge: nothing logs in by itself in these tests.
        var settings = new SceneObject("settings").AddComponent<GameStartSettting>();
        settings.sdkOperatorTarget = OperatorTarget.Hqf;
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// The reporter is attached before the component is added, because adding it already runs the
    /// launcher's creation step.
    /// </summary>
    static GameLancher NewLauncher(bool withReporter = true)
    {
        var o = new SceneObject("GameLancher");
        if (withReporter) new SceneObject("Reporter").Transform.SetParent(o.Transform);
        return o.AddComponent<GameLancher>();
    }

    [Fact]
    public void Creation_registers_the_launcher_and_starts_the_platforms_and_the_login_places_the_window_on_the_layer_found_then()
    {
        var layer = new SceneObject("Layer5", typeof(RectTransform));
        var launcher = NewLauncher();
        Assert.Same(launcher, GameLancher.Instance);
        Assert.True(EventBus.IsInitialized);
        Assert.True(AssetSystem.Initialized);
        Assert.True(launcher.SceneObject.IsPersistent);
        Assert.Equal(60, AppInfo.TargetFrameRate);
        Assert.True(AppInfo.RunInBackground);

        // The layer is looked up at creation: one made later under the same name does not get the window.
        new SceneObject("Layer5", typeof(RectTransform));
        // The login builds the patch window from a template in the host's own content folder, so
        // the real template is copied there first.
        string templates = Path.Combine(_t.Folder, "content", "Resources", "PatchWindow");
        Directory.CreateDirectory(templates);
        File.Copy(Path.Combine(RepositoryPaths.Content, "Resources", "PatchWindow", "PatchWindow.json"), Path.Combine(templates, "PatchWindow.json"));
        launcher.LoginGame();
        Assert.Same(layer.Transform, launcher.PatchWindowObject!.Transform.Parent);
        Assert.NotNull(launcher.PatchWindowObject.GetComponent<PatchWindow>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_frame_shows_the_log_console_only_when_the_show_log_switch_is_on(bool showLog)
    {
        // The switch is set before the first frame, which applies it. Util.SetShowLogValue further
        // down takes effect at once, with no frame in between.
        GameStartSettting.Instance!.ShowLog = showLog;
        var launcher = NewLauncher();
        _t.Host.RunFrames(1);
        Assert.Equal(showLog, launcher.Transform.Find("Reporter")!.SceneObject.ActiveSelf);
        Util.SetShowLogValue(!showLog);
        Assert.Equal(!showLog, launcher.Transform.Find("Reporter")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_launcher_without_its_own_reporter_child_leaves_every_other_reporter_alone()
    {
        // With the switch on and the foreign object off, a lookup by name across the whole scene
        // would turn that object on. It must stay off through all three triggers: the first frame,
        // SetReporterState and SetShowLogValue.
        GameStartSettting.Instance!.ShowLog = true;
        var elsewhere = new SceneObject("Reporter");
        elsewhere.SetActive(false);
        var launcher = NewLauncher(withReporter: false);
        _t.Host.RunFrames(1);
        launcher.SetReporterState();
        Util.SetShowLogValue(true);
        Assert.False(elsewhere.ActiveSelf);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void The_clean_up_starts_on_the_first_frame_past_600_seconds_and_drops_the_surplus()
    {
        var launcher = NewLauncher();
        // A step of zero length gets the first frame over with without adding to the timer.
        _t.Host.Step(0);
        for (int i = 0; i < 2400; i++) _t.Host.Step(0.25); // 0.25 adds up exactly in binary floating point
        // 2400 steps of 0.25 make exactly 600, and nothing has started yet: the limit has to be
        // passed, not just reached.
        Assert.Equal(600f, launcher.CleanupTimer, 2);
        Assert.DoesNotContain(_t.Logs, l => l.Message == "本次定时清理bundle成功");
        _t.Host.Step(0.25);
        // The step to 600.25 resets the timer to 0 and not to 0.25, so the excess is not carried
        // into the next period.
        Assert.Equal(0f, launcher.CleanupTimer);
        // The clean-up runs on past the step that starts it, so its success line is looked for one
        // frame later.
        _t.Host.RunFrames(1);
        Assert.Contains(_t.Logs, l => l.Message == "本次定时清理bundle成功");
    }

    [Fact]
    public void Destruction_clears_the_instance_shuts_the_bus_and_destroys_package_and_window()
    {
        var launcher = NewLauncher();
        // The package is created by hand, as no login has run that would have made one; without it
        // the check at the end would pass trivially.
        AssetSystem.CreatePackage(GameLancher.DefaultPackageName);
        EngineObject.DestroyImmediate(launcher);
        Assert.Null(GameLancher.Instance);
        Assert.False(EventBus.IsInitialized);
        Assert.False(AssetSystem.ContainsPackage(GameLancher.DefaultPackageName));
    }

    [Fact]
    public void Fix_bundle_before_any_login_does_nothing()
    {
        var launcher = NewLauncher();
        // No login means no patch window, so the call has nothing to act on and must return
        // without an error, also in the frames after it.
        launcher.FixBundle();
        _t.Host.RunFrames(2);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void The_rebuilder_removes_the_launcher_and_the_managers_then_adds_a_fresh_launcher()
    {
        var launcher = NewLauncher();
        // Reading Instance makes sure a manager exists, so that its removal by the rebuilder can
        // be observed.
        var manager = CoroutineManager.Instance;
        _t.Host.RunFrames(1);
        launcher.SceneObject.AddComponent<LazyCallGameLancher>();
        _t.Host.RunFrames(1); // its start step: the routine waits one frame
        _t.Host.RunFrames(1); // destroys launcher and "Singleton" at the end of this frame
        Assert.Null(GameLancher.Instance);
        Assert.False(manager.IsAlive);
        _t.Host.RunFrames(1); // adds the new launcher
        var fresh = GameLancher.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(launcher, fresh);
        // Only the launcher component is replaced. Its scene object survives, and the rebuilder
        // removes itself from it once the new launcher is there.
        Assert.Same(launcher.SceneObject, fresh!.SceneObject);
        _t.Host.RunFrames(1);
        Assert.Null(fresh.SceneObject.GetComponent<LazyCallGameLancher>());
    }

    [Theory]
    [InlineData(34, 44, 0, -34)]   // a bottom inset wins over the top one
    [InlineData(0, 44, 0, -44)]    // no bottom inset: the top inset
    [InlineData(0, 0, 7, 9)]       // no insets: the upper-right offset stays
    public void The_screen_adapter_fits_the_root_layers_to_the_safe_area(int bottom, int top, float keepX, float expectedY)
    {
        // The top inset is the second value and the bottom inset the fourth; the sides stay 0.
        _t.Host.ScreenState.Insets = (0, top, 0, bottom);
        var root = new SceneObject("UIRoot", typeof(RectTransform));
        // The root stays inactive while the layers are laid out, so the adapter does its work only
        // when everything is in place.
        root.SetActive(false);
        var layer = new SceneObject("Layer5", typeof(RectTransform));
        layer.Transform.SetParent(root.Transform);
        var rect = (RectTransform)layer.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(3, 3);
        rect.OffsetMax = new Vector2(7, 9);
        // This child is not one of the root layers, so its offsets must come through untouched.
        var other = new SceneObject("Other", typeof(RectTransform));
        other.Transform.SetParent(root.Transform);
        ((RectTransform)other.Transform).OffsetMin = new Vector2(3, 3);
        root.AddComponent<ScreenAdapter>();
        root.SetActive(true);

        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        // With either inset present the right offset becomes 0 and the upper one the negated
        // inset: 34 below and 44 above give (0, -34). Without insets (7, 9) stays, though the
        // lower-left offset is still cleared.
        Assert.Equal(bottom == 0 && top == 0 ? new Vector2(keepX, expectedY) : new Vector2(0, expectedY), rect.OffsetMax);
        Assert.Equal(new Vector2(3, 3), ((RectTransform)other.Transform).OffsetMin);
    }
}
