/*
 * Keeps the loaded types in two dictionaries that the encoder queries by name while it works.
 * References between types stay names until then, so a message may refer to a type that a later
 * load brings in. Loading adds to what is there, and a type with the same full name replaces the
 * earlier one.
 */
using Google.Protobuf.Reflection;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>
/// The message and enum types the scripts loaded with <c>pb.load</c>, by full name (without the leading dot).
/// </summary>
internal sealed class PbSchema
{
    readonly Dictionary<string, PbMessage> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbEnum> _enums = new(StringComparer.Ordinal);

    /// <summary>Adds the types of a serialized <c>FileDescriptorSet</c>; on a parse failure nothing is added.</summary>
    public void Load(byte[] descriptorSet)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        // Types are gathered in lists first, so an exception on the way leaves both dictionaries
        // untouched.
        var messages = new List<PbMessage>();
        var enums = new List<PbEnum>();
        foreach (var file in set.File)
        {
            bool proto3 = file.Syntax == "proto3";
            string prefix = string.IsNullOrEmpty(file.Package) ? "" : file.Package + ".";
            foreach (var e in file.EnumType) enums.Add(new PbEnum(prefix + e.Name, e));
            foreach (var m in file.MessageType) Collect(m, prefix, proto3, messages, enums);
        }
        foreach (var m in messages) _messages[m.FullName] = m;
        foreach (var e in enums) _enums[e.FullName] = e;
    }

    /// <summary>
    /// Each level extends the prefix: message B in package a, with C nested inside, gives a.B and
    /// a.B.C.
    /// </summary>
    static void Collect(DescriptorProto proto, string prefix, bool proto3, List<PbMessage> messages, List<PbEnum> enums)
    {
        string full = prefix + proto.Name;
        messages.Add(new PbMessage(full, proto, proto3));
        foreach (var e in proto.EnumType) enums.Add(new PbEnum(full + "." + e.Name, e));
        foreach (var nested in proto.NestedType) Collect(nested, full + ".", proto3, messages, enums);
    }

    public PbMessage? Message(string name) => _messages.GetValueOrDefault(Strip(name));

    public PbEnum? Enum(string name) => _enums.GetValueOrDefault(Strip(name));

    /// <summary>
    /// Type references in descriptors may be written as .a.B, while the keys are stored as a.B.
    /// </summary>
    static string Strip(string name) => name.StartsWith('.') ? name[1..] : name;
}
