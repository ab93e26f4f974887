namespace Tarnwick.DevServer.Sdk;

/// <summary>One static call the game made on its operator SDK bridge, as the running app reported it.</summary>
public sealed record SdkBridgeCall(string Class, string Method, IReadOnlyList<string> Args);
