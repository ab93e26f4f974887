namespace Tarnwick.Game.Tests.Sdk;

/// <summary>Records the script functions the SDK calls; <see cref="OnCall"/> runs inside each call.</summary>
sealed class RecordingScripts : ISdkScriptHost
{
    public bool RuntimeExists { get; set; } = true;
    public List<string> Calls { get; } = [];
    public Action<string>? OnCall { get; set; }

    public void Call(string table, string function, params string[] args)
    {
        string call = table + "." + function + "(" + string.Join(",", args) + ")";
        Calls.Add(call);
        OnCall?.Invoke(call);
    }
}
