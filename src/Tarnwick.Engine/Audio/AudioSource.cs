using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Audio;

/// <summary>
/// Plays clips on its object: one clip of its own (play, stop, pause, loop) and any number of overlapping
/// one-shots. Playback time runs on the host's clock through the <see cref="AudioMixer"/>; disabling or
/// destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] AudioClip? clip;
    [SerializeField] float volume = 1f;
    [SerializeField] bool mute;
    [SerializeField] bool loop;
    [SerializeField] bool playOnAwake = true;
    [SerializeField] AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    AudioVoice? _main;
    readonly List<AudioVoice> _shots = new();

    /// <summary>The source's own clip; changing it stops what the source's own voice plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Relevel(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; Relevel(); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (_main != null) _main.Loop = value; }
    }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    /// <summary>True while the own clip or a one-shot sounds (a paused source is not playing).</summary>
    public bool IsPlaying => Live(_main) is { Paused: false } || _shots.Exists(s => !s.Ended && !s.Paused);

    /// <summary>Seconds into the own clip; 0 when it does not play.</summary>
    public float Time => Live(_main) is { } v ? (float)v.Time : 0f;

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => _shots.Count(s => !s.Ended);

    /// <summary>The mixer of the source's own host, whichever host the calling code belongs to.</summary>
    AudioMixer Mixer => AudioMixer.Of(SceneObject.Host);

    static AudioVoice? Live(AudioVoice? v) => v is { Ended: false } ? v : null;

    /// <summary>Starts the own clip from the beginning; nothing happens without a clip or on an inactive source.</summary>
    public void Play()
    {
        StopMain();
        if (clip is not { IsAlive: true } || !IsActiveAndEnabled) return;
        _main = new AudioVoice(this, clip, 1f, loop, SceneObject.Host.TimeState.FrameCount);
        Mixer.Add(_main);
    }

    /// <summary>Plays a clip once over whatever already sounds; the source's own clip is untouched.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is not { IsAlive: true } || !IsActiveAndEnabled) return;
        _shots.RemoveAll(s => s.Ended);
        var v = new AudioVoice(this, shot, Math.Max(0f, volumeScale), false, SceneObject.Host.TimeState.FrameCount);
        _shots.Add(v);
        Mixer.Add(v);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_shots.Count == 0) return;
        var mixer = Mixer;
        foreach (var s in _shots) mixer.Remove(s);
        _shots.Clear();
    }

    public void Pause() => SetPaused(true);
    public void UnPause() => SetPaused(false);

    void SetPaused(bool paused)
    {
        if (_main == null && _shots.Count == 0) return;
        var mixer = Mixer;
        if (Live(_main) is { } m) mixer.SetPaused(m, paused);
        foreach (var s in _shots) if (!s.Ended) mixer.SetPaused(s, paused);
    }

    void StopMain()
    {
        if (_main == null) return;
        Mixer.Remove(_main);
        _main = null;
    }

    void Relevel()
    {
        if (_main != null || _shots.Count > 0) Mixer.Relevel();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
