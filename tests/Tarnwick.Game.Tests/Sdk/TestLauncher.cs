using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>Stands in for the launcher until it exists: counts the logins the SDK starts.</summary>
sealed class TestLauncher : Component
{
    public int Logins { get; private set; }

    /// <summary>Puts a launcher in the current host's scene, where the SDK finds it.</summary>
    public static TestLauncher Boot()
    {
        var running = new SceneObject("GameLancher").AddComponent<TestLauncher>();
        SdkLauncher.Current = () => running;
        SdkLauncher.LoginGame = l => ((TestLauncher)l).Logins++;
        return running;
    }
}
