using Google.Protobuf.Reflection;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>One enum type: its value names and numbers.</summary>
internal sealed class PbEnum
{
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _byNumber = [];

    public PbEnum(string fullName, EnumDescriptorProto proto)
    {
        FullName = fullName;
        foreach (var v in proto.Value)
        {
            _byName.TryAdd(v.Name, v.Number);
            _byNumber.TryAdd(v.Number, v.Name); // with aliases, the first name stands for the number
        }
        First = proto.Value.Count > 0 ? proto.Value[0].Number : 0;
    }

    public string FullName { get; }

    /// <summary>The default value of a field of this type.</summary>
    public int First { get; }

    public bool TryNumber(string name, out int number) => _byName.TryGetValue(name, out number);

    public string? Name(int number) => _byNumber.GetValueOrDefault(number);
}
