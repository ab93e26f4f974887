namespace Tarnwick.Platform.Lua.Pb;

/// <summary>Bytes that cannot be read as the message asked for.</summary>
internal sealed class PbFormatException(string message) : Exception(message);
