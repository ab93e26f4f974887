using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;

/// <summary>
/// The game's audio for the scripts: a music channel (one looping track, pause and resume) and an effect
/// channel (overlapping one-shots), both audio sources on the object "Singleton". Clips come by path from
/// the asset package and stay cached, failures included, for the life of the manager.
/// </summary>
public sealed class SoundManager : SingletonMono<SoundManager>
{
    AudioSource? _bgmSource;
    AudioSource? _effectSource;
    readonly Dictionary<string, AudioClip?> _audioDic = new(StringComparer.Ordinal);
    string currentBgm = "";

    // Both channels start silent: the scripts set the volumes from the player's settings.
    protected override void Awake()
    {
        _bgmSource = SceneObject.GetOrAddComponent<AudioSource>();
        _bgmSource!.Loop = true;
        _bgmSource.Volume = 0;
        _bgmSource.RolloffMode = AudioRolloffMode.Linear;

        _effectSource = AddComponent<AudioSource>();
        _effectSource.Loop = false;
        _effectSource.Volume = 0;
        _effectSource.PlayOnAwake = false;
        _effectSource.RolloffMode = AudioRolloffMode.Linear;
    }

    static bool Present(EngineObject? o) => o is { IsAlive: true };

    AudioSource? Bgm => Present(_bgmSource) ? _bgmSource : null;
    AudioSource? Effect => Present(_effectSource) ? _effectSource : null;

    /// <summary>The path of the music last asked for by path; empty when none.</summary>
    public string CurrentBgm => currentBgm;

    public void PlayBGM(string url, bool loop = true)
    {
        url ??= "";
        if (url == currentBgm) return;
        LoadClip(url, clip => PlayBGM(clip, loop));
        currentBgm = url;
    }

    public void PlayBGM(AudioClip? clip, bool loop = true)
    {
        var source = Bgm;
        if (source == null) return;
        if (source.IsPlaying) source.Stop();
        source.Loop = loop;
        source.Clip = Present(clip) ? clip : null;
        source.Play();
    }

    public void StopBGM()
    {
        if (Bgm is { } source)
        {
            source.Stop();
            source.Clip = null;
        }
        currentBgm = "";
    }

    public void Pause() => Bgm?.Pause();
    public void UnPause() => Bgm?.UnPause();

    public void PlaySound(string url) => LoadClip(url, clip => PlaySound(clip, true));

    public void PlaySound(AudioClip? clip, bool shot = true)
    {
        if (!Present(clip) || Effect is not { } source) return;
        if (shot) source.PlayOneShot(clip);
        else
        {
            source.Clip = clip;
            source.Play();
        }
    }

    public void StopEffect()
    {
        if (Effect is not { } source) return;
        if (source.IsPlaying) source.Stop();
        source.Clip = null;
    }

    /// <summary>
    /// The clip at <paramref name="fileUrl"/> from the cache, or loaded into it; the callback gets it or
    /// none. A failed path is cached as none and not tried again.
    /// </summary>
    public void LoadClip(string fileUrl, Action<AudioClip?>? callback = null)
    {
        fileUrl ??= "";
        if (_audioDic.TryGetValue(fileUrl, out var cached))
        {
            callback?.Invoke(Present(cached) ? cached : null);
            return;
        }
        string clipName = Path.GetFileNameWithoutExtension(fileUrl);
        AssetsManager.Instance.LoadAudioClipAsync(fileUrl, "", clip =>
        {
            if (!Present(clip))
            {
                clip = null;
                Log.Error("音频资源加载失败，路径为：" + fileUrl + ", 资源名：" + clipName + " !");
            }
            _audioDic[fileUrl] = clip;
            callback?.Invoke(clip);
        });
    }

    public float VolumeBGM
    {
        get => Bgm?.Volume ?? 0f;
        set => (Bgm ?? throw new InvalidOperationException("Not have BGM AudioSource !!")).Volume = Math.Clamp(value, 0f, 1f);
    }

    public float VolumeEffect
    {
        get => Effect?.Volume ?? 0f;
        set => (Effect ?? throw new InvalidOperationException("Not have Effect AudioSource !!")).Volume = Math.Clamp(value, 0f, 1f);
    }

    public bool BgmMute
    {
        get => (Bgm ?? throw new InvalidOperationException("Not have BGM AudioSource !!")).Mute;
        set { if (Bgm is { } s) s.Mute = value; }
    }

    public bool EffectMute
    {
        get => (Effect ?? throw new InvalidOperationException("Not have Effect AudioSource !!")).Mute;
        set { if (Effect is { } s) s.Mute = value; }
    }
}
