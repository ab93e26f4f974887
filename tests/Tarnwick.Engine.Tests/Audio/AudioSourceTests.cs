/*
 * Checks AudioSource through a SilentAudioDevice, whose Voices show what the mixer has handed to
 * the device. The constructor puts that device on the current mixer, adds a source and runs one
 * frame; xUnit builds a new instance for each test case, so no voices carry over within the
 * fixture's own device. Tests move time on with Host.Step, in seconds, so nothing has to be heard
 * or waited for.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TestHost _t = new();
    readonly SilentAudioDevice _device = new();
    readonly AudioSource _source;

    public AudioSourceTests()
    {
        AudioMixer.Current.Device = _device;
        _source = new SceneObject("Speaker").AddComponent<AudioSource>();
        _t.Host.RunFrames(1);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A clip of the given length at 1000 frames a second (its bytes are never decoded here).</summary>
    static AudioClip Clip(double seconds, string name = "tone") => new(name, [], AudioFormat.Wav, 1, 1000, (long)(seconds * 1000));

    /// <summary>
    /// With a clip of 1 s, looping for 2.5 s wraps twice and reads 0.5, while a clip that does not
    /// loop has ended after 1.2 s and its time reads 0 again.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, true, 0.5)]
    [InlineData(false, 1.2, false, 0.0)]
    [InlineData(true, 2.5, true, 0.5)]
    [InlineData(true, 1.0, true, 0.0)]
    public void The_own_clip_plays_for_its_length_or_wraps_when_looping(bool loop, double after, bool playing, double time)
    {
        _source.Clip = Clip(1);
        _source.Loop = loop;
        _source.Play();
        // Time passes in steps of 0.1 s, so 1.2 s is 12 steps. Rounding comes before the cast
        // because a product just under a whole number would lose a step.
        foreach (var _ in Enumerable.Range(0, (int)Math.Round(after * 10))) _t.Host.Step(0.1);

        Assert.Equal(playing, _source.IsPlaying);
        Assert.Equal(time, _source.Time, 3);
        // A finished clip must leave the device as well, not only report that it has stopped.
        Assert.Equal(playing ? 1 : 0, _device.Voices.Count);
    }

    [Fact]
    public void One_shots_overlap_and_leave_the_own_clip_alone()
    {
        var own = Clip(5, "own");
        var shot = Clip(0.5, "shot");
        _source.Clip = own;
        _source.Play();
        for (int i = 0; i < 3; i++) _source.PlayOneShot(shot);

        Assert.Equal(3, _source.OneShotCount);
        Assert.Equal(3, _device.Voices.Values.Count(v => v.Clip == shot));
        Assert.Same(own, _source.Clip);

        _t.Host.Step(0.1);
        // 0.7 s have now passed: more than the shots' 0.5 s, less than the own clip's 5 s.
        _t.Host.Step(0.6);
        Assert.Equal(0, _source.OneShotCount);
        Assert.Same(own, Assert.Single(_device.Voices.Values).Clip);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_time_scale_does_not_slow_sound()
    {
        _source.Clip = Clip(10);
        _source.Play();
        _t.Host.Step(0.1);
        // Sound follows unscaled time, so the next full second still counts: 0.1 + 1 = 1.1.
        Time.TimeScale = 0;
        _t.Host.Step(1);
        Assert.Equal(1.1, _source.Time, 3);

        _source.Pause();
        _t.Host.Step(1);
        Assert.False(_source.IsPlaying);
        // A paused voice stays on the device, marked as paused, so that it can go on from the same
        // place.
        Assert.True(Assert.Single(_device.Voices.Values).Paused);
        Assert.Equal(1.1, _source.Time, 3);

        _source.UnPause();
        _t.Host.Step(1);
        Assert.True(_source.IsPlaying);
        Assert.Equal(2.1, _source.Time, 3);

        // Pausing the mixer holds the voice at 2.1 s without any call to the source's own Pause.
        AudioMixer.Current.Paused = true;
        _t.Host.Step(1);
        Assert.True(Assert.Single(_device.Voices.Values).Paused);
        Assert.Equal(2.1, _source.Time, 3);
    }

    /// <summary>
    /// Volumes outside 0 to 1 are heard as the nearest limit. Otherwise the factors multiply: 0.5
    /// with master 0.5 gives 0.25, and 0.8 with shot scale 0.5 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 1f, 0.5f)]
    [InlineData(1.5f, false, 1f, 1f, 1f)]
    [InlineData(-1f, false, 1f, 1f, 0f)]
    [InlineData(0.5f, true, 1f, 1f, 0f)]
    [InlineData(0.5f, false, 0.5f, 1f, 0.25f)]
    [InlineData(0.8f, false, 1f, 0.5f, 0.4f)]
    public void The_device_hears_source_volume_times_shot_scale_times_master_unless_muted(float volume, bool mute, float master, float scale, float heard)
    {
        AudioMixer.Current.Volume = master;
        _source.PlayOneShot(Clip(1), scale);
        // Volume and mute are set after the shot has started and no frame is run, so the change
        // must reach a voice that is already playing at once.
        _source.Volume = volume;
        _source.Mute = mute;
        Assert.Equal(heard, Assert.Single(_device.Voices.Values).Volume, 4);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("new clip")]
    public void Everything_the_source_plays_stops_with_it(string how)
    {
        // No time is stepped in this test, so the clips cannot run out and only the chosen action
        // can remove the voices.
        _source.Clip = Clip(3);
        _source.Play();
        _source.PlayOneShot(Clip(3));
        switch (how)
        {
            case "disable": _source.Enabled = false; break;
            case "deactivate": _source.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(_source); break;
            case "stop": _source.Stop(); break;
            // A new clip ends only the voice of the old one. The one-shot plays on, so one voice
            // is left and the case returns before the check for none.
            case "new clip": _source.Clip = Clip(1); Assert.Single(_device.Voices.Values); return;
        }
        Assert.Empty(_device.Voices);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_and_play_on_awake_starts_an_enabled_source()
    {
        _source.Play();
        _source.PlayOneShot(null);
        Assert.Empty(_device.Voices);

        var obj = new SceneObject("Late");
        // The object is inactive while the component is added, so the source wakes only once its
        // clip is set; otherwise there would be nothing to start.
        obj.SetActive(false);
        var late = obj.AddComponent<AudioSource>();
        late.Clip = Clip(1);
        obj.SetActive(true);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void A_new_device_takes_over_the_voices_at_their_level()
    {
        _source.Volume = 0.3f;
        _source.Clip = Clip(2);
        _source.Play();
        var next = new SilentAudioDevice();
        // The voices move over on assignment, with no frame in between: the old device is emptied
        // and the new one gets the voice at volume 0.3.
        AudioMixer.Current.Device = next;
        Assert.Empty(_device.Voices);
        Assert.Equal(0.3f, Assert.Single(next.Voices.Values).Volume);
    }
}
