using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Audio;

/// <summary>A voice of the silent device: what would be heard, if anything could be.</summary>
public sealed record SilentVoice(AudioClip Clip, bool Loop)
{
    public float Volume { get; set; }
    public bool Paused { get; set; }
}
