using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Platform.Settings;

/// <summary>
/// Developer keyboard shortcuts of the effect components. They act only on desktop builds whose installation
/// settings turn on "devShortcuts", so that a stray key press on a player's machine does nothing.
/// </summary>
static class DevShortcuts
{
    /// <summary>Whether the key went down this frame in the given host (the one of the component asking).</summary>
    public static bool Pressed(EngineHost host, Key key) =>
        host.Backend.Input.WasKeyPressed(key)
        && InstallationSettings.Current.GetBool("devShortcuts");
}
