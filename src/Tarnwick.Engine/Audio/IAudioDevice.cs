using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Audio;

/// <summary>
/// What the mixer needs of a sound output: start a voice of a clip, then stop, pause, resume or re-level it.
/// The mixer keeps the playback state and time itself; a device only makes the sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts a voice; the handle names it in later calls. A device that cannot play the clip still returns a handle.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);

    /// <summary>Once per frame, after the mixer has moved its voices on.</summary>
    void Update();
}
