/*
 * Holds a message type's fields in descriptor order, which is the order the encoder writes them,
 * with a lookup by number that gives null when unknown.
 */
using Google.Protobuf.Reflection;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>One message type: its fields by name order and by number.</summary>
internal sealed class PbMessage
{
    readonly Dictionary<int, PbField> _byNumber = [];

    public PbMessage(string fullName, DescriptorProto proto, bool proto3)
    {
        FullName = fullName;
        IsMapEntry = proto.Options?.MapEntry ?? false;
        Fields = proto.Field.Select(f => new PbField(f, proto3)).ToArray();
        // If a number occurs twice, the first field keeps it.
        foreach (var f in Fields) _byNumber.TryAdd(f.Number, f);
    }

    public string FullName { get; }
    public bool IsMapEntry { get; }
    public PbField[] Fields { get; }

    public PbField? Field(int number) => _byNumber.GetValueOrDefault(number);
}
