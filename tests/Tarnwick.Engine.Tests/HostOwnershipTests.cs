/*
 * Keeps two hosts alive and acts on an object of the older one, A, while the newer one, B, is
 * current. Each test gives both hosts something to tell them apart, such as a device, a tween
 * engine or an asset resolver, then checks that the effect shows up in A and leaves B untouched.
 * The order of construction matters: A, then its object, then B.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;
using UiText = Tarnwick.Engine.Ui.Text;

namespace Tarnwick.Engine.Tests;

/// <summary>
/// Two hosts alive in one thread: host B is current (it was made last), yet what host A's objects do lands
/// in A: the sounds, the log lines and the objects they build belong to the host of the object acting.
/// </summary>
public sealed class HostOwnershipTests : IDisposable
{
    readonly TestHost _a = new();
    readonly SceneObject _inA;
    readonly TestHost _b;

    /// <summary>
    /// A is made by its field initialiser, so it is still current when the object is created.
    /// Making B any earlier would put the object in B and defeat the tests.
    /// </summary>
    public HostOwnershipTests()
    {
        _inA = new SceneObject("Holder", typeof(RectTransform));
        _b = new TestHost();
    }

    /// <summary>
    /// Disposes in reverse order of creation.
    /// </summary>
    public void Dispose()
    {
        _b.Dispose();
        _a.Dispose();
    }

    /// <summary>
    /// The clip has no sample data, just a length: at 1000 samples per second, Clip(5) is declared
    /// as 5000 samples long.
    /// </summary>
    static AudioClip Clip(double seconds) => new("tone", [], AudioFormat.Wav, 1, 1000, (long)(seconds * 1000));

    sealed class Logger(string text) : IFrameSystem
    {
        public void Tick() => Log.Info(text);
    }

    [Fact]
    public void A_sound_source_plays_on_its_own_hosts_mixer_and_clock_and_stops_there()
    {
        var deviceA = new SilentAudioDevice();
        var deviceB = new SilentAudioDevice();
        AudioMixer.Of(_a.Host).Device = deviceA;
        AudioMixer.Of(_b.Host).Device = deviceB;
        var source = _inA.AddComponent<AudioSource>();
        _a.Host.RunFrames(1); // the first frame of a host has no length

        source.Clip = Clip(5);
        source.Play();
        // A one-shot takes a voice of its own beside the clip started by Play, hence two voices on
        // A's device.
        source.PlayOneShot(Clip(1));
        Assert.Equal(2, deviceA.Voices.Count);
        Assert.Empty(deviceB.Voices);

        _a.Host.Step(0.1);
        Assert.Equal(0.1, source.Time, 3);
        source.Pause();
        Assert.All(deviceA.Voices.Values, v => Assert.True(v.Paused));

        // Destroying the object must also release its paused voices, both on the device and in the
        // mixer's count.
        EngineObject.DestroyImmediate(_inA);
        Assert.Empty(deviceA.Voices);
        Assert.Equal(0, AudioMixer.Of(_a.Host).PlayingVoices);
    }

    [Fact]
    public void A_log_console_hears_its_own_host_and_builds_its_overlay_there()
    {
        // While the object is inactive the console's creation steps wait, so they run in SetActive
        // below, at a time when B is the current host.
        _inA.SetActive(false);
        var console = _inA.AddComponent<LogConsole>();
        _a.Host.AddSystem(FramePhase.Update, new Logger("heard in A"));
        Log.Info("said in B");
        _inA.SetActive(true);
        _a.Host.RunFrames(2); // the console shows on its next update what the frame logged after it

        // Labels with empty text are skipped. The lines are compared by their ending, which leaves
        // room for a prefix before the message.
        var shown = _inA.GetComponentsInChildren<UiText>().Where(t => t.Value.Length > 0).Select(t => t.Value).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, line => Assert.EndsWith("heard in A", line, StringComparison.Ordinal));
        Assert.All(_inA.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Same(_a.Host, t.SceneObject.Host));
        Assert.DoesNotContain(_b.Host.Roots, r => r.Name == "LogConsoleOverlay");
        Assert.True(console.Visible);
    }

    [Fact]
    public void A_tween_of_an_object_runs_on_its_own_hosts_engine()
    {
        // Uses up the first frame, so that the 0.5 seconds below count in full: half of a linear
        // one-second move to 10 is 5.
        _a.Host.RunFrames(1);
        var move = _inA.Transform.MoveTo(new System.Numerics.Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        Assert.Equal(1, TweenEngine.Of(_a.Host).ActiveCount);
        Assert.Equal(0, TweenEngine.Of(_b.Host).ActiveCount);
        _a.Host.Advance(0.5);
        Assert.Equal(5f, _inA.Transform.Position.X, 3);
        Assert.True(move.IsActive);
    }

    const string Sky = """
        { "name": "Sky", "components": [ { "type": "RectTransform" } ],
          "children": [
            { "name": "Far", "components": [ { "type": "RectTransform" },
                { "type": "RawImage", "texture": { "asset": "Assets/Art/sky" } } ] } ] }
        """;

    /// <summary>
    /// The resolvers ignore the path and return different textures, so the texture found on "Far"
    /// tells which host was asked. The copy is checked as well as the template's first instance.
    /// </summary>
    [Fact]
    public void A_template_made_under_an_object_is_built_in_that_objects_host_and_loads_its_assets_through_it()
    {
        var fromA = new Texture2D(2, 2, name: "A's sky");
        var fromB = new Texture2D(2, 2, name: "B's sky");
        TemplateAssets.SetResolver(_a.Host, (_, _) => fromA);
        TemplateAssets.SetResolver(_b.Host, (_, _) => fromB);

        var made = Template.Parse(Sky).Instantiate(_inA.Transform);
        var copy = SceneObject.Instantiate(made, _inA.Transform);

        foreach (var root in new[] { made, copy })
        {
            Assert.All(root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Same(_a.Host, t.SceneObject.Host));
            Assert.Same(fromA, root.Transform.Find("Far")!.SceneObject.GetComponent<RawImage>()!.Texture);
        }
        Assert.Empty(_b.Host.Roots);
    }
}
