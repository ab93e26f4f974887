/*
 * Byte-backed enum with gaps, so values differ from positions.
 */
namespace Tarnwick.Platform.Tests.Lua.Samples;

public enum Mood : byte { Calm = 0, Happy = 2, Angry = 5 }
