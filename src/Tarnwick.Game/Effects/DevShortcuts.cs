using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Platform.Settings;

/// <summary>
/// Developer keyboard shortcuts of the effect components. They act only on desktop builds whose installation
/// settings turn on "devShortcuts", so that a stray key press on a player's machine does nothing.
/// </summary>
static class DevShortcuts
{
    public static bool Pressed(Key key) =>
        EngineHost.Current is { } host
        && host.Backend.Input.WasKeyPressed(key)
        && InstallationSettings.Current.GetBool("devShortcuts");
}
