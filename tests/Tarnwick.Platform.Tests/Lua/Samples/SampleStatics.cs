namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>
/// The sample classes keep what scripts hand them in statics (a script calls <c>CS.Inbox.Put</c>, which has
/// no object to live on), so the test classes that run scripts against them take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SampleStatics
{
    public const string Name = "Lua sample statics";
}
