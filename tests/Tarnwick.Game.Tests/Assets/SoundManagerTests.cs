/*
 * Checks the sound manager's music and effect channels, its clip cache, its volume and mute
 * settings and its use from Lua. The constructor installs three generated tones as an offline
 * package and swaps in a silent device whose voices can be counted. Loads finish inside the call
 * because AsyncLoadInEditor is off, so most tests need no frames. Both channels are audio sources
 * on the scene object named "Singleton" and are told apart by their order there.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Lua;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Assets;

public sealed class SoundManagerTests : IDisposable
{
    const string Music = "Audio/Music/lobby";
    const string Other = "Audio/Music/battle";
    const string Click = "Audio/Effects/click";
    /// <summary>
    /// No such file is installed, so this path fails to load. Unlike the others it carries an
    /// extension, which the error keeps in the path but drops from the resource name.
    /// </summary>
    const string Missing = "Audio/Effects/boom.wav";

    readonly TestHost _t = new();
    readonly SilentAudioDevice _device = new();
    readonly GameStartSettting _settings;

    public SoundManagerTests()
    {
        string content = Path.Combine(_t.Folder, "pkg-content");
        foreach (var (path, hz) in new[] { (Music, 220f), (Other, 330f), (Click, 880f) })
        {
            string full = Path.Combine(content, "Assets/AssetsPackage", path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, WavEncoder.Tone(hz, 0.5f, sampleRate: 8000));
        }
        Sdk.OfflineTestPackage.Install(content, _t.Folder);
        _settings = new SceneObject("Settings").AddComponent<GameStartSettting>();
        _settings.AsyncLoadInEditor = false;
        AudioMixer.Current.Device = _device;
        _t.ClearLogs();
    }

    public void Dispose() => _t.Dispose();

    static SoundManager S => SoundManager.Instance;
    /// <summary>
    /// Looked up afresh on each use. The object must already exist, so a test has to touch S, or
    /// create the holder itself, before reading a channel.
    /// </summary>
    static List<AudioSource> Sources => SceneObject.Find("Singleton")!.GetComponents<AudioSource>();
    AudioSource BgmChannel => Sources[0];
    AudioSource EffectChannel => Sources[1];
    string? Playing(AudioSource s) => s.IsPlaying ? s.Clip?.Name : null;
    IEnumerable<string> ClipErrors => _t.Errors.Where(e => e.StartsWith("音频资源加载失败", StringComparison.Ordinal));

    [Fact]
    public void Both_channels_start_silent_and_the_music_reuses_a_source_already_on_the_holder()
    {
        // The holder is made before the manager's first use, so that the manager finds an audio
        // source already there and has to add just the effect channel.
        var holder = new SceneObject("Singleton");
        holder.MarkPersistent();
        var existing = holder.AddComponent<AudioSource>();
        _ = S;
        Assert.Same(existing, BgmChannel);
        Assert.Equal((true, 0f, AudioRolloffMode.Linear), (BgmChannel.Loop, BgmChannel.Volume, BgmChannel.RolloffMode));
        Assert.Equal((false, 0f, false, AudioRolloffMode.Linear), (EffectChannel.Loop, EffectChannel.Volume, EffectChannel.PlayOnAwake, EffectChannel.RolloffMode));

        S.PlayBGM(Music);
        S.PlaySound(Click);
        // Volume starts at zero, yet playing still opens a voice on the device for each channel;
        // silence comes from the volume, not from skipping playback.
        Assert.Equal(2, _device.Voices.Count);
        Assert.All(_device.Voices.Values, v => Assert.Equal(0f, v.Volume));
    }

    [Fact]
    public void Music_by_path_plays_once_and_replays_from_the_cache_after_a_stop()
    {
        S.PlayBGM(Music);
        var first = BgmChannel.Clip;
        S.PlayBGM(Music);
        Assert.Equal("lobby", Playing(BgmChannel));
        // Asking for the current path again must not open a second voice.
        Assert.Single(_device.Voices);
        Assert.Equal(Music, S.CurrentBgm);

        S.StopBGM();
        Assert.Equal((null, ""), (BgmChannel.Clip, S.CurrentBgm));
        Assert.Empty(_device.Voices);

        S.PlayBGM(Music, loop: false);
        // Being the same clip object, not an equal one, shows that stopping left it in the cache.
        Assert.Same(first, BgmChannel.Clip);
        Assert.Equal(("lobby", false), (Playing(BgmChannel), BgmChannel.Loop));

        S.PlayBGM(Other);
        Assert.Equal("battle", Playing(BgmChannel));
        Assert.Single(_device.Voices);
    }

    /// <summary>
    /// Playing a clip directly does not update CurrentBgm, which still names the earlier path. A
    /// later request for that path looks like a repeat and is ignored, so "battle" keeps playing.
    /// </summary>
    [Fact]
    public void A_clip_played_directly_leaves_the_current_path_so_that_path_then_does_nothing()
    {
        S.PlayBGM(Music);
        S.LoadClip(Other, c => S.PlayBGM(c));
        Assert.Equal(("battle", Music), (Playing(BgmChannel), S.CurrentBgm));
        S.PlayBGM(Music);
        Assert.Equal("battle", Playing(BgmChannel));
    }

    [Fact]
    public void A_failed_music_path_stops_the_music_logs_once_and_is_answered_from_the_cache()
    {
        S.PlayBGM(Music);
        S.PlayBGM(Missing);
        Assert.False(BgmChannel.IsPlaying);
        // The failed path still becomes the current one, although nothing is playing.
        Assert.Equal(Missing, S.CurrentBgm);
        Assert.Equal("音频资源加载失败，路径为：Audio/Effects/boom.wav, 资源名：boom !", Assert.Single(ClipErrors));

        // Three more uses of the failed path, through music, effect and direct load, add no second
        // error. The null answer is remembered like a loaded clip.
        S.PlayBGM(Missing);
        S.PlaySound(Missing);
        var answers = new List<AudioClip?>();
        S.LoadClip(Missing, answers.Add);
        Assert.Equal([null], answers);
        Assert.Single(ClipErrors);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void Effects_asked_for_in_one_frame_overlap_once_their_loads_complete()
    {
        _settings.AsyncLoadInEditor = true;
        S.PlayBGM(Music);
        for (int i = 0; i < 3; i++) S.PlaySound(Click);
        Assert.Equal(Music, S.CurrentBgm);
        // Loads now need frames, so the loop waits for all three effects but gives up after 30
        // frames instead of hanging.
        for (int i = 0; i < 30 && EffectChannel.OneShotCount < 3; i++) _t.Host.RunFrames(1);

        Assert.Equal(3, EffectChannel.OneShotCount);
        // One-shots play beside each other without taking the channel's clip, unlike shot: false
        // in the next test.
        Assert.Null(EffectChannel.Clip);
        Assert.Equal("lobby", Playing(BgmChannel));

        S.StopEffect();
        Assert.Equal(0, EffectChannel.OneShotCount);
        Assert.Equal("lobby", Playing(BgmChannel));
    }

    [Fact]
    public void A_loaded_effect_can_become_the_channel_clip_and_pause_touches_only_the_music()
    {
        S.PlayBGM(Music);
        S.LoadClip(Click, c => S.PlaySound(c, shot: false));
        Assert.Equal("click", Playing(EffectChannel));

        S.Pause();
        Assert.False(BgmChannel.IsPlaying);
        Assert.True(EffectChannel.IsPlaying);
        S.UnPause();
        Assert.True(BgmChannel.IsPlaying);

        // The cast picks the clip overload over the path one; a null clip must be accepted without
        // an exception.
        S.PlaySound((AudioClip?)null);
        S.StopEffect();
        Assert.Equal((false, null), (EffectChannel.IsPlaying, EffectChannel.Clip));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void Volumes_are_clamped_to_the_unit_range(float set, float read)
    {
        S.VolumeBGM = set;
        S.VolumeEffect = set;
        Assert.Equal((read, read), (S.VolumeBGM, S.VolumeEffect));
        Assert.Equal((read, read), (BgmChannel.Volume, EffectChannel.Volume));
    }

    [Fact]
    public void Mute_flags_reach_the_channels()
    {
        S.BgmMute = true;
        Assert.Equal((true, false), (S.BgmMute, S.EffectMute));
        S.EffectMute = true;
        Assert.True(EffectChannel.Mute);
    }

    /// <summary>
    /// Each row gives the channel to remove, the member to use and the expected message, null
    /// meaning no exception. Setting a volume or reading a mute flag throws without its source,
    /// while setting mute is ignored and reading a volume gives 0.
    /// </summary>
    public static TheoryData<bool, Action, string?> MissingChannel => new()
    {
        { true, () => S.VolumeBGM = 0.5f, "Not have BGM AudioSource !!" },
        { true, () => _ = S.BgmMute, "Not have BGM AudioSource !!" },
        { true, () => S.BgmMute = true, null },
        { true, () => Assert.Equal(0f, S.VolumeBGM), null },
        { false, () => S.VolumeEffect = 0.5f, "Not have Effect AudioSource !!" },
        { false, () => _ = S.EffectMute, "Not have Effect AudioSource !!" },
        { false, () => S.EffectMute = true, null },
        { false, () => Assert.Equal(0f, S.VolumeEffect), null },
    };

    [Theory]
    [MemberData(nameof(MissingChannel))]
    public void A_removed_channel_fails_loudly_on_the_members_that_need_it(bool music, Action use, string? message)
    {
        // Creates the manager and its sources first; otherwise there would be no channel to
        // destroy.
        _ = S;
        EngineObject.DestroyImmediate(music ? BgmChannel : EffectChannel);
        // An assertion that fails inside a row's action is recorded as well, and its message then
        // fails the comparison with null.
        var error = Record.Exception(use);
        Assert.Equal(message, error?.Message);
    }

    /// <summary>
    /// The callback sets the global "got" inside the first chunk, because loads complete within the
    /// call, and the second chunk reads it back. An effect volume of 2 set from Lua is clamped to
    /// 1, just as it is from C#.
    /// </summary>
    [Fact]
    public void Scripts_drive_both_channels_and_hear_a_failed_load_as_nil()
    {
        using var lua = new LuaRuntime(ScriptClasses.Registry);
        lua.DoString($"""
            local s = CS.SoundManager.Instance
            s.VolumeBGM = 0.8
            s:PlayBGM('{Music}')
            s:PlaySound('{Click}')
            s:LoadClip('{Missing}', function(c) got = c == nil end)
            ok, err = pcall(function() s.VolumeEffect = 2 end)
            """);
        Assert.Equal(true, lua.DoString("return got").Single());
        Assert.Equal((0.8f, 1f), (BgmChannel.Volume, EffectChannel.Volume));
        Assert.Equal("lobby", Playing(BgmChannel));
        Assert.Equal(1, EffectChannel.OneShotCount);
    }
}
