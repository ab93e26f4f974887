/// <summary>Where the SDK variants find the game scripts: the Lua host once it runs.</summary>
public static class SdkScripts
{
    public static ISdkScriptHost? Current { get; set; }
}
