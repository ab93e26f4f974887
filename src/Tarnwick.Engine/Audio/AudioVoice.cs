using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Audio;

/// <summary>One playing sound of a source: its clip on the device, its place in the clip and its level.</summary>
sealed class AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, int startFrame)
{
    public AudioSource Source { get; } = source;
    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;
    public bool Loop { get; set; } = loop;
    public int StartFrame { get; } = startFrame;
    public double Time { get; set; }
    public bool Paused { get; set; }
    public bool Ended { get; set; }
    public int DeviceVoice { get; set; }
    public float SentVolume { get; set; } = float.NaN;
}
