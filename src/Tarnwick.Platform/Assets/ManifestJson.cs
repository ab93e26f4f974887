using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The manifest's JSON layout, generated at compile time: reading the manifest is on the boot path, and
/// building the serializer's metadata by reflection there cost more than the read itself.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip, MaxDepth = 16)]
[JsonSerializable(typeof(PackageManifest.Document))]
internal sealed partial class ManifestJson : JsonSerializerContext;
