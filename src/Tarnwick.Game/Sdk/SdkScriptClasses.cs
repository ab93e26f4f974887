using Tarnwick.Platform.Lua;

/// <summary>
/// The SDK and analytics classes the scripts see. The role report interface is left out on purpose:
/// the scripts reach it only through the general member access.
/// </summary>
public static class SdkScriptClasses
{
    public static LuaClassRegistry Register(LuaClassRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<SdkManager>()
            .Register<ISdkLogin>()
            .Register<ISdkPay>()
            .Register<ReportDotManager>()
            .RegisterExtensions(typeof(ReportDotManagerScripts));
    }
}
