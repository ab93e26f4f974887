using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Audio;

/// <summary>The output of a run without sound: it keeps the voices it was asked for, so tests can read them.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly Dictionary<int, SilentVoice> _voices = new();
    int _next;

    public IReadOnlyDictionary<int, SilentVoice> Voices => _voices;

    public int Start(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = new SilentVoice(clip, loop) { Volume = volume };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void Update() { }

    public void Dispose() => _voices.Clear();
}
