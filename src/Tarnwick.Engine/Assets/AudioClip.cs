using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

public enum AudioFormat { Wav, Ogg }

/// <summary>An encoded sound (WAV or OGG) with what its header says; the audio module decodes and plays it.</summary>
public sealed class AudioClip : EngineObject, IAssetLocated
{
    readonly byte[] _data;

    public AudioClip(string name, byte[] data, AudioFormat format, int channels, int frequency, long samples)
    {
        Name = name;
        _data = data;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public ReadOnlySpan<byte> Data => _data;
    public AudioFormat Format { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames; 0 when the header does not say (an OGG stream).</summary>
    public long Samples { get; }

    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;
    public string? AssetLocation { get; set; }

    /// <summary>The audio backend's loaded copy; null until it loads the clip.</summary>
    public object? BackendHandle { get; set; }
}
