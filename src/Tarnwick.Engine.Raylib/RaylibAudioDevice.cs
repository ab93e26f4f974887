using Raylib_cs;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is decoded once into a sound; each voice plays an alias
/// of it, so one clip can overlap itself. Looping voices are restarted when they run out.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    static bool _opened;
    static bool _unavailable;

    readonly Dictionary<AudioClip, Sound?> _sounds = new();
    readonly Dictionary<int, (Sound Alias, bool Loop, bool Paused)> _voices = new();
    int _next;

    RaylibAudioDevice() { }

    /// <summary>
    /// The raylib device, opened on first use for the whole process; the silent device when there is no
    /// sound output here (said once in the log) or the native library cannot be loaded.
    /// </summary>
    public static IAudioDevice Open()
    {
        if (_unavailable) return new SilentAudioDevice();
        try
        {
            if (!_opened)
            {
                RL.InitAudioDevice();
                _opened = true;
            }
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning("No audio device: the game runs without sound");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio is unavailable (" + e.Message + "): the game runs without sound");
        }
        _unavailable = true;
        return new SilentAudioDevice();
    }

    Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        Sound? sound = null;
        var wave = RL.LoadWaveFromMemory(clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav", clip.Data.ToArray());
        if (RL.IsWaveValid(wave))
        {
            var s = RL.LoadSoundFromWave(wave);
            if (RL.IsSoundValid(s)) sound = s;
        }
        RL.UnloadWave(wave);
        if (sound == null) Log.Warning($"Audio clip '{clip.Name}' could not be decoded; it plays silent");
        _sounds[clip] = sound;
        return sound;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        if (SoundOf(clip) is not { } sound) return id;
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = (alias, loop, false);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        if (paused) RL.PauseSound(v.Alias);
        else RL.ResumeSound(v.Alias);
        _voices[voice] = v with { Paused = paused };
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, volume);
    }

    public void Update()
    {
        foreach (var (_, v) in _voices)
            if (v.Loop && !v.Paused && !RL.IsSoundPlaying(v.Alias)) RL.PlaySound(v.Alias);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values) if (s is { } sound) RL.UnloadSound(sound);
        _sounds.Clear();
    }
}
