using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Audio;

/// <summary>
/// The listener end of a host's audio: its output device, a master volume and a pause switch, and the
/// voices of every source, moved on each frame by the unscaled frame time (sound does not slow with time
/// scale). Without a device set it plays into the silent one.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    static readonly ConditionalWeakTable<EngineHost, AudioMixer> Mixers = new();

    readonly EngineHost _host;
    readonly List<AudioVoice> _voices = new();
    IAudioDevice _device = new SilentAudioDevice();
    float _volume = 1f;
    bool _paused;

    AudioMixer(EngineHost host)
    {
        _host = host;
        host.AddSystem(FramePhase.Systems, this, SystemOrder.Audio);
    }

    public static AudioMixer Of(EngineHost host) => Mixers.GetValue(host, static h => new AudioMixer(h));

    /// <summary>The mixer of the current host.</summary>
    public static AudioMixer Current => Of(EngineHost.RequireCurrent());

    /// <summary>Where voices sound. Voices already playing move to the new device at their current level.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            foreach (var v in _voices) _device.Stop(v.DeviceVoice);
            _device = value;
            foreach (var v in _voices) StartOnDevice(v);
        }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Relevel(); }
    }

    /// <summary>Holds every voice where it is; sources keep their own pause state.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices) _device.SetPaused(v.DeviceVoice, _paused || v.Paused);
        }
    }

    public int PlayingVoices => _voices.Count;

    internal void Add(AudioVoice voice)
    {
        _voices.Add(voice);
        StartOnDevice(voice);
    }

    internal void Remove(AudioVoice voice)
    {
        if (!_voices.Remove(voice)) return;
        voice.Ended = true;
        _device.Stop(voice.DeviceVoice);
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        voice.Paused = paused;
        _device.SetPaused(voice.DeviceVoice, _paused || paused);
    }

    void StartOnDevice(AudioVoice v)
    {
        v.SentVolume = LevelOf(v);
        v.DeviceVoice = _device.Start(v.Clip, v.SentVolume, v.Loop);
        if (_paused || v.Paused) _device.SetPaused(v.DeviceVoice, true);
    }

    float LevelOf(AudioVoice v) => v.Source.Mute ? 0f : Math.Clamp(v.Source.Volume * v.VolumeScale * _volume, 0f, 1f);

    /// <summary>Sends changed levels (source volume, mute or the master volume) to the device.</summary>
    internal void Relevel()
    {
        foreach (var v in _voices)
        {
            float level = LevelOf(v);
            if (level == v.SentVolume) continue;
            v.SentVolume = level;
            _device.SetVolume(v.DeviceVoice, level);
        }
    }

    void IFrameSystem.Tick()
    {
        var time = _host.TimeState;
        float dt = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A voice started during this frame has not sounded for any of its time yet.
            if (_paused || v.Paused || v.StartFrame == frame) continue;
            v.Time += dt;
            double length = v.Clip.Length;
            if (length <= 0 || v.Time < length) continue;
            if (v.Loop) v.Time %= length;
            else Remove(v);
        }
        _device.Update();
    }
}
