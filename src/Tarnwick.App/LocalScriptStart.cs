using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.App;

/// <summary>
/// Enters the game scripts from the script files of content/ while the build has no launcher to do it
/// after its patch flow: the script dictionary is read from Assets/LuaScripts and main.init runs with
/// the launcher object of the first scene.
/// </summary>
static class LocalScriptStart
{
    public static void EnterIfNoLauncher(string content)
    {
        if (ComponentTypes.Resolve("GameLancher") != null) return; // the launcher enters the scripts itself
        var launcher = SceneObject.Find("GameLancher");
        if (launcher == null) return;
        var host = XLuaManager.Instance;
        host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(content, "Assets", "LuaScripts"));
        Log.Info($"Entering the game scripts from content/ ({host.NewTextAsset.Count} scripts)");
        try { host.EnterGame(launcher.Transform); }
        catch (Exception e) { Log.Error("Entering the game scripts failed: " + e.Message); }
    }
}
