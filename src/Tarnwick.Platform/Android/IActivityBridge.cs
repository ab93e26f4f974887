namespace Tarnwick.Platform.Android;

/// <summary>Static calls with text arguments on a class of the host activity; the answers come back later as scene messages.</summary>
public interface IActivityBridge
{
    void CallStatic(string className, string method, IReadOnlyList<string> args);
}
