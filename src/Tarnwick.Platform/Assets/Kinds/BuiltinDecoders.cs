using Tarnwick.Engine.Assets;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>Decoders of the kinds the package manager handles itself.</summary>
static class BuiltinDecoders
{
    public static void RegisterAll()
    {
        AssetKinds.Register(AssetKinds.TextAsset, c => new TextAsset(c.Name, c.Bytes));
    }
}
