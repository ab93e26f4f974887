/*
 * Turns skeleton JSON into a SkeletonData in one pass, in order of dependence: bones, slots,
 * skins, then animations, each looking up names in the lists built before it. Bones and slots are
 * found by name here but stored in skins and timelines by index. The small readers at the end
 * supply a default for an absent or wrongly typed field, while a missing bone or slot, a bad
 * colour or a broken timeline goes through Bad as a FormatException. Nothing is kept between
 * calls.
 */
using System.Text.Json;

namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// Reads skeleton data from its JSON text:
/// <c>bones</c> (array, parents before children: name, parent, x, y, rotation, scaleX, scaleY),
/// <c>slots</c> (array in draw order: name, bone, color "#rrggbbaa", attachment),
/// <c>skins</c> (skin name → slot name → attachment name → region attachment: region (defaults to the
/// attachment's name), x, y, rotation, scaleX, scaleY, width and height (default: the region's size), color),
/// <c>animations</c> (name → bones: bone → rotate [{time, angle}], translate [{time, x, y}], scale [{time, x, y}];
/// slots: slot → attachment [{time, name}], color [{time, color}]).
/// Lengths are multiplied by the scale. Bad data is a <see cref="FormatException"/> that says where.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// A null atlas is allowed: attachments then have no region, and a size of 0 unless the JSON
    /// gives one.
    /// </summary>
    public static SkeletonData Read(string json, TextureAtlas? atlas, float scale = 1f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        // A syntax error is rethrown as FormatException because that is the type
        // SkeletonInstance.TryCreate catches, logs and turns into null.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"skeleton '{name}': {e.Message}", e); }
        // JsonElements read from the document's memory, so everything that outlives this block
        // must be copied into strings, numbers or arrays before it ends; a deferred query over
        // elements would fail later.
        using (doc)
        {
            var root = doc.RootElement;
            // Looking up a property on an element that is not an object throws
            // InvalidOperationException, so the root is checked before the sections are read.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"skeleton '{name}': not a JSON object");

            var bones = new List<BoneData>();
            foreach (var b in Array(root, "bones"))
            {
                var boneName = Text(b, "name") ?? throw Bad(name, "a bone without a name");
                if (bones.Any(x => x.Name == boneName)) throw Bad(name, $"bone '{boneName}' twice");
                BoneData? parent = null;
                // Only bones already read are searched, so a bone cannot be its own ancestor and a
                // parent's index is lower than its child's. Without a parent name the bone is a
                // root.
                if (Text(b, "parent") is { } p) parent = bones.FirstOrDefault(x => x.Name == p) ?? throw Bad(name, $"bone '{boneName}' names parent '{p}' before it or missing");
                // The index is the bone's position in the list, which the timelines rely on. Scale
                // applies to lengths alone: with scale 0.5, x 10 becomes 5, while rotation and
                // scaleX stay as written.
                bones.Add(new BoneData(bones.Count, boneName, parent)
                {
                    X = Num(b, "x", 0) * scale, Y = Num(b, "y", 0) * scale, Rotation = Num(b, "rotation", 0),
                    ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1),
                });
            }

            var slots = new List<SlotData>();
            foreach (var s in Array(root, "slots"))
            {
                var slotName = Text(s, "name") ?? throw Bad(name, "a slot without a name");
                var boneName = Text(s, "bone");
                // A slot with no bone field has a null boneName, which matches no bone and so ends
                // in this same error.
                var bone = bones.FirstOrDefault(x => x.Name == boneName) ?? throw Bad(name, $"slot '{slotName}' names bone '{boneName}', which is missing");
                if (slots.Any(x => x.Name == slotName)) throw Bad(name, $"slot '{slotName}' twice");
                // The index is both the place in draw order and the key by which skins and
                // timelines address the slot.
                slots.Add(new SlotData(slots.Count, slotName, bone) { Color = ColorOf(s, "color", name), AttachmentName = Text(s, "attachment") });
            }

            var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
            foreach (var skinProp in Object(root, "skins"))
            {
                var skin = new Skin(skinProp.Name);
                foreach (var slotProp in Members(skinProp.Value))
                {
                    var slot = slots.FirstOrDefault(x => x.Name == slotProp.Name) ?? throw Bad(name, $"skin '{skin.Name}' names slot '{slotProp.Name}', which is missing");
                    foreach (var att in Members(slotProp.Value))
                        skin.SetAttachment(slot.Index, att.Name, Region(att.Name, att.Value, atlas, scale, name));
                }
                // A skin name that occurs again replaces the earlier skin as a whole; their
                // attachments are not merged.
                skins[skin.Name] = skin;
            }

            var animations = new Dictionary<string, Animation>(StringComparer.Ordinal);
            foreach (var anim in Object(root, "animations"))
                animations[anim.Name] = ReadAnimation(anim.Name, anim.Value, bones, slots, scale, name);

            return new SkeletonData(name, bones, slots, skins, animations, scale);
        }
    }

    static RegionAttachment Region(string attName, JsonElement e, TextureAtlas? atlas, float scale, string skeleton)
    {
        // A region the atlas lacks is not an error: the attachment is still made, with a null
        // region, and SkeletonMesh skips it when drawing.
        var region = atlas?.FindRegion(Text(e, "region") ?? attName);
        // The region's own size is scaled just like a written one: a region 64 pixels wide at
        // scale 0.5 gives a width of 32.
        return new RegionAttachment(attName)
        {
            Region = region,
            X = Num(e, "x", 0) * scale, Y = Num(e, "y", 0) * scale, Rotation = Num(e, "rotation", 0),
            ScaleX = Num(e, "scaleX", 1), ScaleY = Num(e, "scaleY", 1),
            Width = Num(e, "width", region?.Width ?? 0) * scale, Height = Num(e, "height", region?.Height ?? 0) * scale,
            Color = ColorOf(e, "color", skeleton),
        };
    }

    /// <summary>
    /// Makes one timeline per property of each bone or slot, in file order. An unknown bone, slot
    /// or property name stops the whole read.
    /// </summary>
    static Animation ReadAnimation(string animName, JsonElement e, List<BoneData> bones, List<SlotData> slots, float scale, string skeleton)
    {
        var timelines = new List<Timeline>();
        foreach (var boneProp in Object(e, "bones"))
        {
            var bone = bones.FirstOrDefault(b => b.Name == boneProp.Name) ?? throw Bad(skeleton, $"animation '{animName}' names bone '{boneProp.Name}', which is missing");
            foreach (var kind in Members(boneProp.Value))
            {
                // Keys has checked the order of times, and a key without a time counts as 0.
                // ToArray runs each query at once, while the document is still open.
                var keys = Keys(kind.Value, skeleton, animName);
                float[] times = keys.Select(k => Num(k, "time", 0)).ToArray();
                switch (kind.Name)
                {
                    case "rotate":
                        // Rotation needs one value per key, so the second value array is filled
                        // with zeros to the same length.
                        timelines.Add(new BoneTimeline(bone.Index, BoneProperty.Rotate, times, keys.Select(k => Num(k, "angle", 0)).ToArray(), new float[times.Length]));
                        break;
                    // Offsets are lengths and take the skeleton's scale; a missing axis means no
                    // offset.
                    case "translate":
                        timelines.Add(new BoneTimeline(bone.Index, BoneProperty.Translate, times,
                            keys.Select(k => Num(k, "x", 0) * scale).ToArray(), keys.Select(k => Num(k, "y", 0) * scale).ToArray()));
                        break;
                    // Factors are not lengths, so they are left unscaled, and a missing axis
                    // defaults to 1 rather than 0.
                    case "scale":
                        timelines.Add(new BoneTimeline(bone.Index, BoneProperty.Scale, times, keys.Select(k => Num(k, "x", 1)).ToArray(), keys.Select(k => Num(k, "y", 1)).ToArray()));
                        break;
                    default: throw Bad(skeleton, $"animation '{animName}': unknown bone timeline '{kind.Name}'");
                }
            }
        }
        foreach (var slotProp in Object(e, "slots"))
        {
            var slot = slots.FirstOrDefault(s => s.Name == slotProp.Name) ?? throw Bad(skeleton, $"animation '{animName}' names slot '{slotProp.Name}', which is missing");
            foreach (var kind in Members(slotProp.Value))
            {
                var keys = Keys(kind.Value, skeleton, animName);
                float[] times = keys.Select(k => Num(k, "time", 0)).ToArray();
                // A key with no name, or a null one, becomes a null entry, which empties the slot
                // at that time.
                if (kind.Name == "attachment") timelines.Add(new AttachmentTimeline(slot.Index, times, keys.Select(k => Text(k, "name")).ToArray()));
                else if (kind.Name == "color") timelines.Add(new ColorTimeline(slot.Index, times, keys.Select(k => ColorOf(k, "color", skeleton)).ToArray()));
                else throw Bad(skeleton, $"animation '{animName}': unknown slot timeline '{kind.Name}'");
            }
        }
        return new Animation(animName, timelines);
    }

    /// <summary>
    /// Returns the keys of one timeline after checking what the timelines depend on: at least one
    /// key, since the duration is the last key's time, and times in ascending order, since KeyAt
    /// does a binary search.
    /// </summary>
    static List<JsonElement> Keys(JsonElement e, string skeleton, string anim)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw Bad(skeleton, $"animation '{anim}': a timeline needs an array of keys");
        // Equal neighbouring times pass the check below: times 0, 1, 1 are accepted and make a
        // sudden change at 1, while 0, 2, 1 is refused.
        var keys = e.EnumerateArray().ToList();
        for (int i = 1; i < keys.Count; i++)
            if (Num(keys[i], "time", 0) < Num(keys[i - 1], "time", 0)) throw Bad(skeleton, $"animation '{anim}': key times must not go back");
        return keys;
    }

    /// <summary>
    /// A missing section, or one that is not an array, reads as empty, so a skeleton may leave out
    /// any section.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

    static IEnumerable<JsonProperty> Object(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? Members(v) : [];

    static IEnumerable<JsonProperty> Members(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : [];

    /// <summary>
    /// Null stands for absent and for not a string alike, so callers decide whether that is an
    /// error or a default.
    /// </summary>
    static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Checks the element's kind first, so a key that is not an object gives the fallback instead
    /// of an exception.
    /// </summary>
    static float Num(JsonElement e, string key, float fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number) return fallback;
        float f = v.GetSingle();
        // A number too large for a float, such as 1e99, parses as infinity; it is replaced here so
        // that it cannot spread through the transforms.
        return float.IsFinite(f) ? f : fallback;
    }

    /// <summary>
    /// An absent colour is white, which leaves the tint unchanged when colours are multiplied, but
    /// text that does not parse is an error.
    /// </summary>
    static Color ColorOf(JsonElement e, string key, string skeleton)
    {
        var text = Text(e, key);
        if (text == null) return Color.White;
        return Color.TryParseHex(text, out var c) ? c : throw Bad(skeleton, $"'{text}' is not a colour");
    }

    static FormatException Bad(string skeleton, string what) => new($"skeleton '{skeleton}': {what}");
}
