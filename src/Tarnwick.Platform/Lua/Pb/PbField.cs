/*
 * Reduces a field descriptor to the facts needed for reading and writing the field, worked out
 * once in the constructor and read-only afterwards.
 */
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>One field of a message type.</summary>
internal sealed class PbField
{
    public PbField(FieldDescriptorProto f, bool proto3)
    {
        Name = f.Name;
        Number = f.Number;
        Type = f.Type;
        TypeName = f.TypeName;
        Repeated = f.Label == Label.Repeated;
        bool packable = Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);
        // An explicit packed option wins; without one the syntax decides, so a plain repeated
        // int32 is packed in proto3 and not in proto2. Length-delimited types and groups are never
        // packed.
        Packed = Repeated && packable && (f.Options != null && f.Options.HasPacked ? f.Options.Packed : proto3);
        // Plain proto3 scalars have no presence: a reader sees their default when they are absent.
        HasDefault = proto3 && !Repeated && !f.Proto3Optional && !f.HasOneofIndex && Type is not (FieldType.Message or FieldType.Group);
    }

    public string Name { get; }
    public int Number { get; }
    public FieldType Type { get; }
    public string TypeName { get; }
    public bool Repeated { get; }
    public bool Packed { get; }
    public bool HasDefault { get; }
}
