/*
 * Turns a Lua table into protobuf bytes by walking the message's fields in descriptor order, so
 * table keys that match no field are ignored. Encode fetches each value and picks one of four
 * paths: a single field, a packed list, one tag per element, or a map written as key/value entry
 * messages. They all end in WriteValue, which converts by field type and calls Encode again for a
 * nested message. The whole recursion works on one Lua stack, so each step has to leave it at the
 * height it found. A value that does not convert becomes a ScriptCallException naming its field.
 */
using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>
/// Writes a script table as a protobuf message: each field is read from the table under its name (raw),
/// repeated fields from the table's sequence, map fields from its pairs. 64-bit unsigned values may be
/// given as the signed Lua integer of the same bits, which is what the decoder hands out.
/// </summary>
internal sealed class PbEncoder(PbSchema schema)
{
    public byte[] Encode(ScriptCall c, PbMessage message, int table, int depth = 0)
    {
        // Depth 64 still passes and 65 throws, which also stops a table that contains itself.
        if (depth > PbWire.MaxDepth) throw new ScriptCallException("message nested too deeply");
        var l = c.State;
        // A relative index would point at another slot once names and values are pushed, so it is
        // made absolute first.
        table = l.AbsIndex(table);
        if (!l.CheckStack(8)) throw new ScriptCallException("Lua stack exhausted");
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer, leaveOpen: true);
        foreach (var field in message.Fields)
        {
            l.PushString(field.Name);
            var type = l.RawGet(table);
            int value = l.GetTop();
            // The finally drops the value and whatever lies above it on every way out, continue
            // and throw included, so the next field starts at the same height.
            try
            {
                if (type is LuaType.Nil or LuaType.None) continue;
                var call = new ScriptCall(c.Runtime, l, value);
                if (!field.Repeated) { WriteField(call, message, field, value, output, depth); continue; }
                if (type != LuaType.Table) throw Bad(message, field, "table expected, got " + l.TypeName(type));
                // A map field is itself a repeated message field, so it must be recognised before
                // the element loop, which would read the table as a sequence.
                if (MapEntry(field) is { } entry) WriteMap(call, message, field, entry, value, output, depth);
                else if (field.Packed) WritePacked(call, message, field, value, output);
                else
                {
                    int n = l.RawLen(value);
                    for (int i = 1; i <= n; i++)
                    {
                        l.RawGetInteger(value, i);
                        WriteField(call, message, field, l.GetTop(), output, depth);
                        l.Pop(1);
                    }
                }
            }
            finally { l.SetTop(value - 1); }
        }
        // CodedOutputStream keeps bytes in its own buffer; without the flush ToArray would miss
        // them.
        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// An unknown type gives null too; the field then takes the element loop, where WriteValue
    /// reports the type at the first element.
    /// </summary>
    PbMessage? MapEntry(PbField field) =>
        field.Type == FieldType.Message && schema.Message(field.TypeName) is { IsMapEntry: true } m ? m : null;

    void WriteField(ScriptCall c, PbMessage owner, PbField field, int index, CodedOutputStream output, int depth)
    {
        output.WriteTag(field.Number, PbWire.Of(field.Type));
        WriteValue(c, owner, field, index, output, depth);
    }

    /// <summary>
    /// The elements go to a side buffer because their total length has to precede them. Depth 0 is
    /// enough, as PbField never marks a message field as packed.
    /// </summary>
    void WritePacked(ScriptCall c, PbMessage owner, PbField field, int list, CodedOutputStream output)
    {
        var l = c.State;
        using var packed = new MemoryStream();
        var inner = new CodedOutputStream(packed, leaveOpen: true);
        int n = l.RawLen(list);
        for (int i = 1; i <= n; i++)
        {
            l.RawGetInteger(list, i);
            WriteValue(c, owner, field, l.GetTop(), inner, 0);
            l.Pop(1);
        }
        inner.Flush();
        // An empty list writes neither tag nor length, the same as an absent field.
        if (n == 0) return;
        output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
    }

    void WriteMap(ScriptCall c, PbMessage owner, PbField field, PbMessage entry, int map, CodedOutputStream output, int depth)
    {
        var l = c.State;
        var keyField = entry.Field(1) ?? throw Bad(owner, field, "map entry without a key");
        var valueField = entry.Field(2) ?? throw Bad(owner, field, "map entry without a value");
        l.PushNil();
        while (l.Next(map))
        {
            // Next has left the value at top and its key at top - 1.
            int top = l.GetTop();
            using var bytes = new MemoryStream();
            var inner = new CodedOutputStream(bytes, leaveOpen: true);
            l.PushCopy(top - 1); // the key, copied: converting it must not disturb the traversal
            WriteField(c, entry, keyField, l.GetTop(), inner, depth + 1);
            // The entry counts as a level of its own: a message value in a map at depth 0 is
            // encoded at depth 2.
            WriteField(c, entry, valueField, top, inner, depth + 1);
            inner.Flush();
            // The key must stay on the stack, because Next uses it to find the following pair.
            l.SetTop(top - 1);
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(bytes.ToArray()));
        }
    }

    void WriteValue(ScriptCall c, PbMessage owner, PbField field, int i, CodedOutputStream o, int depth)
    {
        // List elements and map keys lie above the caller's Count, where TypeAt reports None, so
        // the count is taken again from the current top.
        c = new ScriptCall(c.Runtime, c.State, c.State.GetTop());
        try
        {
            switch (field.Type)
            {
                case FieldType.Double: o.WriteDouble(LuaMarshal.ReadDouble(c, i)); break;
                case FieldType.Float: o.WriteFloat(LuaMarshal.ReadSingle(c, i)); break;
                case FieldType.Int64: o.WriteInt64(LuaMarshal.ReadInteger<long>(c, i)); break;
                case FieldType.Sint64: o.WriteSInt64(LuaMarshal.ReadInteger<long>(c, i)); break;
                case FieldType.Sfixed64: o.WriteSFixed64(LuaMarshal.ReadInteger<long>(c, i)); break;
                case FieldType.Uint64: o.WriteUInt64(Unsigned64(c, i)); break;
                case FieldType.Fixed64: o.WriteFixed64(Unsigned64(c, i)); break;
                case FieldType.Int32: o.WriteInt32(LuaMarshal.ReadInteger<int>(c, i)); break;
                case FieldType.Sint32: o.WriteSInt32(LuaMarshal.ReadInteger<int>(c, i)); break;
                case FieldType.Sfixed32: o.WriteSFixed32(LuaMarshal.ReadInteger<int>(c, i)); break;
                case FieldType.Uint32: o.WriteUInt32(LuaMarshal.ReadInteger<uint>(c, i)); break;
                case FieldType.Fixed32: o.WriteFixed32(LuaMarshal.ReadInteger<uint>(c, i)); break;
                case FieldType.Bool:
                    o.WriteBool(c.TypeAt(i) == LuaType.Boolean ? c.State.ToBoolean(i) : throw LuaMarshal.Expected(c, i, "boolean"));
                    break;
                case FieldType.String or FieldType.Bytes:
                    o.WriteBytes(ByteString.CopyFrom(c.TypeAt(i) == LuaType.String ? c.State.ToBuffer(i, false) : throw LuaMarshal.Expected(c, i, "string")));
                    break;
                case FieldType.Enum: o.WriteEnum(EnumValue(c, field, i)); break;
                case FieldType.Message:
                    var nested = schema.Message(field.TypeName) ?? throw Bad(owner, field, "unknown message type " + field.TypeName);
                    if (c.TypeAt(i) != LuaType.Table) throw LuaMarshal.Expected(c, i, "table");
                    // The nested message is encoded in full first, as its length goes in front. A
                    // failure inside is already a ScriptCallException and passes the catch below,
                    // so the text names the innermost field.
                    o.WriteBytes(ByteString.CopyFrom(Encode(c, nested, i, depth + 1)));
                    break;
                default: throw Bad(owner, field, "groups are not supported");
            }
        }
        catch (ScriptArgumentException e)
        {
            throw Bad(owner, field, e.Message);
        }
    }

    /// <summary>
    /// A Lua integer keeps its bits, so -1 is written as 18446744073709551615; other values go
    /// through ReadInteger.
    /// </summary>
    static ulong Unsigned64(ScriptCall c, int i) =>
        c.TypeAt(i) == LuaType.Number && c.State.IsInteger(i) ? unchecked((ulong)c.State.ToInteger(i)) : LuaMarshal.ReadInteger<ulong>(c, i);

    /// <summary>
    /// A name has to exist in the loaded enum, while a number is not looked up, so one without a
    /// name is still encoded.
    /// </summary>
    int EnumValue(ScriptCall c, PbField field, int i)
    {
        if (c.TypeAt(i) == LuaType.String)
        {
            string name = c.State.ToString(i, false);
            if (schema.Enum(field.TypeName) is { } e && e.TryNumber(name, out int n)) return n;
            throw new ScriptArgumentException(i, "'" + name + "' is not a value of " + field.TypeName.TrimStart('.'));
        }
        return LuaMarshal.ReadInteger<int>(c, i);
    }

    static ScriptCallException Bad(PbMessage owner, PbField field, string message) =>
        new("field '" + owner.FullName + "." + field.Name + "': " + message);
}
