namespace Tarnwick.Engine.Audio;

/// <summary>How a source fades with distance from the listener. The game is flat, so it is kept but not applied.</summary>
public enum AudioRolloffMode { Logarithmic, Linear, Custom }
