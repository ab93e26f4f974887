/// <summary>Where the SDK variants find the game scripts: the Lua host once it runs.</summary>
public static class SdkScripts
{
    static readonly Tarnwick.Engine.PerHost<ISdkScriptHost?> Hosts = new();

    public static ISdkScriptHost? Current { get => Hosts.Value; set => Hosts.Value = value; }
}
