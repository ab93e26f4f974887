namespace Tarnwick.Platform.Android;

/// <summary>The handle of one activity class for static calls; each call goes through the bridge in use at that moment.</summary>
public sealed class ActivityClass
{
    public ActivityClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    public void CallStatic(string method, params string[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ActivityBridge.Current.CallStatic(ClassName, method, args);
    }
}
