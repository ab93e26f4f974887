using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>Stands in for the launcher until it exists: counts the logins the SDK starts.</summary>
sealed class TestLauncher : Component
{
    public int Logins { get; private set; }

    public static TestLauncher? Running { get; private set; }

    public static TestLauncher Boot()
    {
        Running = new SceneObject("GameLancher").AddComponent<TestLauncher>();
        SdkLauncher.Current = () => Running;
        SdkLauncher.LoginGame = l => ((TestLauncher)l).Logins++;
        return Running;
    }

    public static void Reset()
    {
        Running = null;
        SdkLauncher.Current = () => null;
        SdkLauncher.LoginGame = _ => { };
    }
}
