namespace Tarnwick.Engine;

/// <summary>The kinds of platform the game can run on; this build runs as a desktop player.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
    Android,
    IPhonePlayer,
    WebGLPlayer,
    WSAPlayerX86,
    WSAPlayerX64,
}
