using System.Text;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>A text or binary file from a package or the built-in resources: its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset : EngineObject, IAssetLocated
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    public string? AssetLocation { get; set; }

    /// <summary>The text, decoded once; a UTF-8 byte order mark is dropped.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(_bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? _bytes.AsSpan(3) : _bytes);

    /// <summary>The raw bytes (a copy, so holders cannot change the asset).</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    /// <summary>The bytes without a copy, for readers that only look.</summary>
    public ReadOnlySpan<byte> Span => _bytes;

    public int Length => _bytes.Length;

    /// <summary>A copy that outlives the bundle it came from.</summary>
    public TextAsset Clone() => new(Name, _bytes) { _text = _text, AssetLocation = AssetLocation };

    public override string ToString() => Text;
}
