/*
 * Exercises the Lua pb module against a small protobuf schema built in memory. The constructor
 * passes the serialized schema to a fresh runtime, loads it with pb.load and defines the Lua
 * comparer same, which later chunks share through the runtime's globals. Tests then encode and
 * decode inside Lua and hand one result back for the C# side to assert. xUnit builds a new
 * instance for each test case, so globals set by one case do not reach another.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Tarnwick.Platform.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class PbModuleTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public PbModuleTests()
    {
        _lua.Runtime.Globals.Set("descriptors", Descriptors());
        // pb is assigned without local on purpose: it stays a global, and the later chunks use it
        // without a require of their own.
        Assert.Equal(true, _lua.Run("pb = require('pb') return pb.load(descriptors)"));
        // same reports a difference by raising an error with its path, such as value.items.1.id,
        // and never returns false. The second loop is needed because the first walks a's keys and
        // would miss extra ones in b. math.type separates 1 from 1.0, which == treats as equal.
        _lua.Run("""
            function same(a, b, path)
              path = path or "value"
              if type(a) ~= type(b) then error(path .. ": " .. type(a) .. " vs " .. type(b)) end
              if type(a) ~= "table" then
                if a ~= b or math.type(a) ~= math.type(b) then error(path .. ": " .. tostring(a) .. " vs " .. tostring(b)) end
                return true
              end
              for k, v in pairs(a) do same(v, b[k], path .. "." .. tostring(k)) end
              for k in pairs(b) do if a[k] == nil then error(path .. "." .. tostring(k) .. " is extra") end end
              return true
            end
            """);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>A serialized descriptor set, as protoc would write it for the game's messages.</summary>
    static byte[] Descriptors()
    {
        // Message and enum fields need typeName as a full name with a leading dot, such as
        // .game.Item; scalar fields leave it empty.
        static FieldDescriptorProto F(string name, int n, FieldType t, string? typeName = null, bool repeated = false) => new()
        {
            Name = name, Number = n, Type = t, Label = repeated ? Label.Repeated : Label.Optional,
            TypeName = typeName ?? "",
        };
        // Under proto3, plain fields missing from the wire read as their defaults, which the wire
        // form test relies on.
        var file = new FileDescriptorProto { Name = "game.proto", Package = "game", Syntax = "proto3" };
        // The numbers jump from 1 to 7, so a conversion that used the position in the list instead
        // of the number would be caught.
        file.EnumType.Add(new EnumDescriptorProto
        {
            Name = "Kind",
            Value =
            {
                new EnumValueDescriptorProto { Name = "KIND_NONE", Number = 0 },
                new EnumValueDescriptorProto { Name = "KIND_GOLD", Number = 1 },
                new EnumValueDescriptorProto { Name = "KIND_GEM", Number = 7 },
            },
        });
        file.MessageType.Add(new DescriptorProto
        {
            Name = "Item",
            Field = { F("id", 1, FieldType.Int32), F("kind", 2, FieldType.Enum, ".game.Kind"), F("amount", 3, FieldType.Int64) },
        });
        // The wire form test writes fields 3, 4 and 12 by hand, so renumbering slots, token or
        // kind here breaks it.
        var bag = new DescriptorProto
        {
            Name = "Bag",
            Field =
            {
                F("owner", 1, FieldType.String), F("items", 2, FieldType.Message, ".game.Item", repeated: true),
                F("slots", 3, FieldType.Int32, repeated: true), F("token", 4, FieldType.Uint64), F("delta", 5, FieldType.Sint64),
                F("blob", 6, FieldType.Bytes), F("best", 7, FieldType.Message, ".game.Item"),
                F("counts", 8, FieldType.Message, ".game.Bag.CountsEntry", repeated: true), F("stamp", 9, FieldType.Fixed64),
                F("ratio", 10, FieldType.Double), F("locked", 11, FieldType.Bool), F("kind", 12, FieldType.Enum, ".game.Kind"),
            },
        };
        // On the wire a map is a repeated nested message with key 1 and value 2. Without MapEntry
        // the schema would describe a plain list of entries, not a table such as { gold = 5 }.
        bag.NestedType.Add(new DescriptorProto
        {
            Name = "CountsEntry",
            Field = { F("key", 1, FieldType.String), F("value", 2, FieldType.Int32) },
            Options = new MessageOptions { MapEntry = true },
        });
        file.MessageType.Add(bag);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    [Fact]
    public void A_message_with_nested_repeated_enum_map_and_64_bit_fields_survives_the_round_trip()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through floating
        // point would come back as ...992. The blob holds a zero byte and bytes that are not valid
        // UTF-8, to show that it is not treated as text.
        Assert.Equal(true, _lua.Run("""
            local bag = {
              owner = "玩家 one",
              items = { { id = 1, kind = "KIND_GOLD", amount = 9007199254740993 }, { id = -2, kind = "KIND_GEM", amount = math.mininteger } },
              slots = { 3, 0, -1, 2147483647 },
              token = -1,                      -- all 64 bits set: the largest uint64
              delta = math.mininteger,
              blob = "\0\255\1\128",
              best = { id = 9, kind = "KIND_NONE", amount = math.maxinteger },
              counts = { gold = 5, gem = -6 },
              stamp = math.maxinteger,
              ratio = 0.1,
              locked = true,
              kind = "KIND_GEM",
            }
            local back = pb.decode("game.Bag", pb.encode("game.Bag", bag))
            return same(bag, back)
            """));
    }

    [Fact]
    public void The_wire_form_is_standard_protobuf()
    {
        // Field 1 as a varint has the tag 1 * 8 + 0 = 8. 150 is 1 * 128 + 22, so the low group
        // goes first with its continuation bit, 22 + 128 = 150, followed by 1. The unset kind and
        // amount add no bytes.
        Assert.Equal(true, _lua.Run(@"return pb.encode('.game.Item', { id = 150 }) == '\8\150\1'"));
        // bytes written elsewhere: unpacked repeated values, an unknown field, unsigned 64-bit values
        using var buffer = new MemoryStream();
        var o = new CodedOutputStream(buffer);
        o.WriteTag(3, WireFormat.WireType.Varint); o.WriteInt32(4);
        o.WriteTag(3, WireFormat.WireType.Varint); o.WriteInt32(5);
        o.WriteTag(99, WireFormat.WireType.LengthDelimited); o.WriteString("ignored");
        // Lua integers are signed 64-bit, so the bits of ulong.MaxValue - 1 are expected back as
        // -2.
        o.WriteTag(4, WireFormat.WireType.Varint); o.WriteUInt64(ulong.MaxValue - 1);
        // Kind has no value 42, so the decoder has no name to give and must return the number
        // itself.
        o.WriteTag(12, WireFormat.WireType.Varint); o.WriteEnum(42);
        // CodedOutputStream keeps its own buffer; without the flush the bytes would be missing
        // from ToArray.
        o.Flush();
        _lua.Runtime.Globals.Set("wire", buffer.ToArray());
        // Fields absent from the wire appear with their defaults, but the message field best must
        // stay nil, or same would call it extra. ratio has to be 0.0, since same rejects an
        // integer 0.
        Assert.Equal(true, _lua.Run("""
            local b = pb.decode("game.Bag", wire)
            return same(b, { owner = "", items = {}, slots = { 4, 5 }, token = -2, delta = 0, blob = "", counts = {},
                             stamp = 0, ratio = 0.0, locked = false, kind = 42 })
            """));
    }

    /// <summary>
    /// Pairs of a failing chunk and a part of its error text. 2^40 is 1099511627776, above the
    /// Int32 maximum of 2147483647. In the nested case the error names the inner type,
    /// game.Item.id, not the path through best.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "pb.encode('game.Nope', {})", "pb.encode: unknown message type 'game.Nope'" },
        { "pb.encode('game.Item', { id = 'one' })", "field 'game.Item.id': number expected, got string" },
        { "pb.encode('game.Item', { id = 2^40 })", "field 'game.Item.id': value 1099511627776 is out of range for Int32" },
        { "pb.encode('game.Item', { kind = 'KIND_WOOD' })", "'KIND_WOOD' is not a value of game.Kind" },
        { "pb.encode('game.Bag', { items = 5 })", "field 'game.Bag.items': table expected, got number" },
        { "pb.encode('game.Bag', { best = { id = true } })", "field 'game.Item.id': number expected, got boolean" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Script_mistakes_raise_errors_naming_the_field(string chunk, string message) =>
        Assert.Contains(message, _lua.Error(chunk));

    [Fact]
    public void Bad_bytes_decode_to_nil_and_a_message()
    {
        // Byte 10 is the tag of field 1 with a length (1 * 8 + 2). Byte 200 has its continuation
        // bit set, so the input ends in the middle of the length.
        Assert.Equal("nil", _lua.Run(@"local t, e = pb.decode('game.Bag', '\10\200') return tostring(t)"));
        Assert.Contains("pb.decode game.Bag:", (string)_lua.Run(@"local t, e = pb.decode('game.Bag', '\10\200') return e")!);
        // The extra parentheses cut the results of pb.load down to the first one.
        Assert.Equal(false, _lua.Run(@"return (pb.load('\255\255'))"));
    }

    [Fact]
    public void Enums_convert_between_names_and_numbers()
    {
        // Unknown names and types give nil here, whereas pb.encode raises an error for them. The
        // leading dot is optional.
        Assert.Equal(true, _lua.Run("""
            return pb.enum("game.Kind", "KIND_GEM") == 7 and pb.enum(".game.Kind", 1) == "KIND_GOLD"
              and pb.enum("game.Kind", "nope") == nil and pb.enum("game.Nope", 1) == nil
            """));
    }
}
