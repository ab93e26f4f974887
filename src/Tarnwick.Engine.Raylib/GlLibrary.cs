using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// Keeps the system's GL library loaded for the rest of the process once a window is wanted. Closing a
/// window lets the window layer drop its handle, which unloads the library, and the next window loads it
/// again; a window opened after that may still call GL through addresses of the copy that went away, and a
/// process that opens window after window (the tests) crashes at one of them under load. With a handle of
/// our own held, every window of the process works with the same copy.
/// </summary>
static class GlLibrary
{
    static readonly Lazy<bool> Held = new(static () => !OperatingSystem.IsLinux() || NativeLibrary.TryLoad("libGL.so.1", out _));

    public static void KeepLoaded() => _ = Held.Value;
}
