namespace Tarnwick.Game.Tests;

/// <summary>
/// The installation settings are one per process (the app reads them before any host exists), so the test
/// classes that put settings of their own in place take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InstallationSettingsUsers
{
    public const string Name = "Installation settings";
}
