using Tarnwick.Engine;

/// <summary>The entry of the hot-update module, found by its type and method names.</summary>
public class GameLogicMain
{
    public static void Entrance() => Log.Info("进入热更域");

    public void Run() { }
}
