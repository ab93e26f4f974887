/*
 * Exposes protobuf to scripts through four functions over one PbSchema. The encoder and decoder
 * share that schema with Load, so types become usable by both as soon as they are loaded. Each
 * function reads its arguments from the Lua stack, pushes its results and returns how many there
 * are. Wrong arguments and tables that cannot be encoded throw ScriptCallException, whereas
 * malformed bytes given to load or decode come back as ordinary results with a message.
 */
using Google.Protobuf;
using KeraLua;

namespace Tarnwick.Platform.Lua.Pb;

/// <summary>
/// The "pb" module: <c>pb.load(descriptorSetBytes)</c> → true or false and a message;
/// <c>pb.encode(type, table)</c> → bytes; <c>pb.decode(type, bytes)</c> → table, or nil and a message when the
/// bytes are not a valid message; <c>pb.enum(enumType, nameOrNumber)</c> → number or name (nil when unknown).
/// </summary>
internal sealed class PbModule
{
    readonly PbSchema _schema = new();
    readonly PbEncoder _encoder;
    readonly PbDecoder _decoder;

    public PbModule()
    {
        _encoder = new PbEncoder(_schema);
        _decoder = new PbDecoder(_schema);
    }

    public IReadOnlyDictionary<string, IScriptCallable> Functions() => new Dictionary<string, IScriptCallable>
    {
        ["load"] = new RawFunction(Load),
        ["encode"] = new RawFunction(Encode),
        ["decode"] = new RawFunction(Decode),
        ["enum"] = new RawFunction(EnumValue),
    };

    int Load(ScriptCall c)
    {
        var bytes = LuaMarshal.ReadBytes(c, 1) ?? throw new ScriptCallException("pb.load: descriptor bytes expected");
        try
        {
            _schema.Load(bytes);
            c.State.PushBoolean(true);
            return 1;
        }
        catch (InvalidProtocolBufferException e)
        {
            // Only a parse failure lands here, and the schema still holds just what it held
            // before.
            c.State.PushBoolean(false);
            c.State.PushString("pb.load: " + e.Message);
            return 2;
        }
    }

    int Encode(ScriptCall c)
    {
        var message = MessageType(c, "pb.encode");
        if (c.TypeAt(2) != LuaType.Table) throw new ScriptCallException("pb.encode: bad argument #2: table expected, got " + LuaMarshal.DescribeValue(c, 2));
        try
        {
            c.State.PushBuffer(_encoder.Encode(c, message, 2));
        }
        catch (ScriptCallException e)
        {
            // The encoder's text names only the field, so the function and the requested type are
            // put in front.
            throw new ScriptCallException("pb.encode " + message.FullName + ": " + e.Message);
        }
        return 1;
    }

    int Decode(ScriptCall c)
    {
        var message = MessageType(c, "pb.decode");
        if (c.TypeAt(2) != LuaType.String) throw new ScriptCallException("pb.decode: bad argument #2: string expected, got " + LuaMarshal.DescribeValue(c, 2));
        var data = ByteString.CopyFrom(c.State.ToBuffer(2, false));
        int top = c.State.GetTop();
        try
        {
            _decoder.Decode(c.State, message, data);
            return 1;
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or PbFormatException)
        {
            // A decode that fails midway may leave half-built values on the stack; they are cut
            // off before the two results are pushed.
            c.State.SetTop(top);
            c.State.PushNil();
            c.State.PushString("pb.decode " + message.FullName + ": " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// The second argument's type picks the direction: a string gives the number, a number gives
    /// the name. An unknown enum type yields nil here, not an error. The range test must come
    /// before the cast to int, which could otherwise turn 4294967297 into 1 and find the wrong
    /// name.
    /// </summary>
    int EnumValue(ScriptCall c)
    {
        string name = LuaMarshal.ReadString(c, 1) ?? throw new ScriptCallException("pb.enum: bad argument #1: enum type name expected");
        var e = _schema.Enum(name);
        if (e == null) { c.State.PushNil(); return 1; }
        if (c.TypeAt(2) == LuaType.String)
        {
            if (e.TryNumber(c.State.ToString(2, false), out int n)) c.State.PushInteger(n); else c.State.PushNil();
        }
        else if (c.TypeAt(2) == LuaType.Number && LuaNumbers.TryInteger(c.State, 2, out long v) && v is >= int.MinValue and <= int.MaxValue
                 && e.Name((int)v) is { } found)
            c.State.PushString(found);
        else c.State.PushNil();
        return 1;
    }

    /// <summary>
    /// The function name is passed in only to prefix the errors.
    /// </summary>
    PbMessage MessageType(ScriptCall c, string function)
    {
        string name = LuaMarshal.ReadString(c, 1) ?? throw new ScriptCallException(function + ": bad argument #1: message type name expected");
        return _schema.Message(name) ?? throw new ScriptCallException(function + ": unknown message type '" + name + "' (load its descriptors with pb.load)");
    }
}
