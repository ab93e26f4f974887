/*
 * Turns one protobuf message into one Lua table, driven by the schema rather than by the bytes
 * alone. Decode loops over the tags and hands single values to PushValue, which calls Decode again
 * for nested messages, so depth grows by one per level. Repeated fields and maps collect in a
 * table that PushList finds or creates under the field's name. Defaults are filled in last, once
 * it is known which fields never arrived. Each Decode that returns leaves exactly its new table on
 * top of the stack, and callers rely on that.
 */
using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>
/// Reads protobuf bytes into a new script table (pushed on the stack): fields by name, repeated fields as
/// sequences, maps as tables, enums as their value names (numbers when unnamed), strings and bytes byte for
/// byte, 64-bit values as Lua integers (unsigned ones by their bits). Plain proto3 scalars that are absent
/// read as their defaults, absent repeated fields as empty tables. Unknown fields are skipped.
/// </summary>
internal sealed class PbDecoder(PbSchema schema)
{
    public void Decode(KeraLua.Lua l, PbMessage message, ByteString data, int depth = 0)
    {
        if (depth > PbWire.MaxDepth) throw new PbFormatException("message nested too deeply");
        // Checked at every level, since each nested message keeps its parents' tables and pending
        // keys on the same stack.
        if (!l.CheckStack(8)) throw new PbFormatException("Lua stack exhausted");
        l.CreateTable(0, message.Fields.Length);
        int table = l.GetTop();
        var input = new CodedInputStream(data.ToByteArray());
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.Field(WireFormat.GetTagFieldNumber(tag));
            var wire = WireFormat.GetTagWireType(tag);
            var expected = PbWire.Of(field?.Type ?? FieldType.Bytes);
            // A repeated scalar may arrive packed, many values in one length-delimited block, or
            // one value per tag; both forms are accepted. Strings, bytes and messages are
            // length-delimited anyway, so for them each occurrence is one element.
            bool packed = field is { Repeated: true } && wire == WireFormat.WireType.LengthDelimited && expected != WireFormat.WireType.LengthDelimited;
            // A known field with an unexpected wire type is skipped like an unknown one, so
            // PushValue never reads bytes in the wrong format.
            if (field == null || (wire != expected && !packed))
            {
                input.SkipLastField();
                continue;
            }
            if (!field.Repeated)
            {
                l.PushString(field.Name);
                PushValue(l, field, input, depth);
                l.RawSet(table);
                continue;
            }
            PushList(l, table, field);
            int list = l.GetTop();
            // A map entry is decoded into a temporary table, then its key and value are moved into
            // the map. The key stays on the stack beneath the value, ready for RawSet. An entry
            // whose key is nil is dropped, as nil cannot index a table, and a repeated key keeps
            // its last value.
            if (field.Type == FieldType.Message && schema.Message(field.TypeName) is { IsMapEntry: true } entry)
            {
                Decode(l, entry, input.ReadBytes(), depth + 1);
                l.PushString("key");
                if (l.RawGet(-2) != LuaType.Nil)
                {
                    l.PushString("value");
                    l.RawGet(-3);
                    l.RawSet(list);
                }
                else l.Pop(1);
                l.Pop(1);
            }
            else if (packed)
            {
                var inner = new CodedInputStream(input.ReadBytes().ToByteArray());
                while (!inner.IsAtEnd)
                {
                    PushValue(l, field, inner, depth);
                    // Appends after the current length, so a field split over several blocks
                    // continues: blocks of 3 and 2 values fill 1 to 5.
                    l.RawSetInteger(list, l.RawLen(list) + 1);
                }
            }
            else
            {
                PushValue(l, field, input, depth);
                l.RawSetInteger(list, l.RawLen(list) + 1);
            }
            // Drops the list, which stays reachable through the message table, so the next tag
            // starts from the same height.
            l.SetTop(table);
        }
        FillDefaults(l, message, table);
    }

    /// <summary>
    /// Leaves the field's list on top, reusing the one from an earlier occurrence so that elements
    /// accumulate. A new list is stored at once, and the copy is what RawSet consumes.
    /// </summary>
    static void PushList(KeraLua.Lua l, int table, PbField field)
    {
        l.PushString(field.Name);
        if (l.RawGet(table) == LuaType.Table) return;
        l.Pop(1);
        l.CreateTable(0, 0);
        l.PushString(field.Name);
        l.PushCopy(-2);
        l.RawSet(table);
    }

    void FillDefaults(KeraLua.Lua l, PbMessage message, int table)
    {
        foreach (var field in message.Fields)
        {
            if (!field.HasDefault && !field.Repeated) continue;
            l.PushString(field.Name);
            // Tests for nil, not falseness, so a decoded false or 0 is kept. Fields without a
            // default that are not repeated stay nil.
            bool absent = l.RawGet(table) == LuaType.Nil;
            l.Pop(1);
            if (!absent) continue;
            l.PushString(field.Name);
            if (field.Repeated) l.CreateTable(0, 0);
            else PushDefault(l, field);
            l.RawSet(table);
        }
    }

    void PushDefault(KeraLua.Lua l, PbField field)
    {
        switch (field.Type)
        {
            case FieldType.Bool: l.PushBoolean(false); break;
            case FieldType.String or FieldType.Bytes: l.PushString(""); break;
            case FieldType.Double or FieldType.Float: l.PushNumber(0); break;
            // The default is the enum's first value, or 0 when the schema does not know the enum,
            // and goes through PushEnum so it reads like a decoded one.
            case FieldType.Enum: PushEnum(l, field, schema.Enum(field.TypeName)?.First ?? 0); break;
            default: l.PushInteger(0); break;
        }
    }

    void PushValue(KeraLua.Lua l, PbField field, CodedInputStream input, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double: l.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: l.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: l.PushInteger(input.ReadInt64()); break;
            case FieldType.Sint64: l.PushInteger(input.ReadSInt64()); break;
            case FieldType.Sfixed64: l.PushInteger(input.ReadSFixed64()); break;
            // Values above long.MaxValue turn negative: 18446744073709551615 becomes -1. The
            // 32-bit unsigned cases below widen to long and stay positive.
            case FieldType.Uint64: l.PushInteger(unchecked((long)input.ReadUInt64())); break;
            case FieldType.Fixed64: l.PushInteger(unchecked((long)input.ReadFixed64())); break;
            case FieldType.Int32: l.PushInteger(input.ReadInt32()); break;
            case FieldType.Sint32: l.PushInteger(input.ReadSInt32()); break;
            case FieldType.Sfixed32: l.PushInteger(input.ReadSFixed32()); break;
            case FieldType.Uint32: l.PushInteger(input.ReadUInt32()); break;
            case FieldType.Fixed32: l.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: l.PushBoolean(input.ReadBool()); break;
            // Pushed as raw bytes without text decoding, so invalid UTF-8 and embedded zeros
            // survive.
            case FieldType.String or FieldType.Bytes: l.PushBuffer(input.ReadBytes().ToByteArray()); break;
            case FieldType.Enum: PushEnum(l, field, input.ReadEnum()); break;
            case FieldType.Message:
                var nested = schema.Message(field.TypeName)
                             ?? throw new PbFormatException("unknown message type " + field.TypeName);
                Decode(l, nested, input.ReadBytes(), depth + 1);
                break;
            default: throw new PbFormatException("groups are not supported");
        }
    }

    void PushEnum(KeraLua.Lua l, PbField field, int number)
    {
        if (schema.Enum(field.TypeName)?.Name(number) is { } name) l.PushString(name);
        else l.PushInteger(number);
    }
}
