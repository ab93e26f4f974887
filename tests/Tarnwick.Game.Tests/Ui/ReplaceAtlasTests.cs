/*
 * Checks how ReplaceAtlas swaps slot attachments for regions of another atlas, on both a canvas
 * skeleton and a scene skeleton. Make builds the object and returns the component with a function
 * that reads the current skeleton. The tests give it the Gear atlas, add or remove slot and region
 * pairs, and look at the attachment left in the slot. Setting the atlas changes nothing by itself;
 * AddWeaponInfo is what applies the pairs.
 */
using System.Numerics;
using SpineScript.Replacement;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Skeleton;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class ReplaceAtlasTests : IDisposable
{
    /// <summary>
    /// The sword's width of 10 and x of 5 differ from its own 8 x 8 region and from the 32 wide
    /// axe, so a test can tell inherited values from fresh ones.
    /// </summary>
    const string Json = """
        { "bones": [ { "name": "root" } ],
          "slots": [ { "name": "weapon", "bone": "root", "attachment": "sword" }, { "name": "shield", "bone": "root", "attachment": "shield" } ],
          "skins": { "default": { "weapon": { "sword": { "x": 5, "width": 10, "height": 20 } }, "shield": { "shield": {} } } },
          "animations": { "10": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } } } } }
        """;

    static SkeletonAtlasAsset AtlasOf(string name, string regions) =>
        new(name, name + ".png\n" + regions, new Dictionary<string, Texture2D> { [name + ".png"] = new Texture2D(64, 64, name: name) });

    static SkeletonDataAsset Data() => new("hero", Json, 1, AtlasOf("base", "sword: 0 0 8 8\nshield: 8 0 8 8"));

    static readonly SkeletonAtlasAsset Gear = AtlasOf("gear", "axe: 0 0 32 16\nbow: 32 0 16 32");

    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    (ReplaceAtlas, Func<Skeleton>) Make(bool ui, bool inherit = true)
    {
        var o = _ui.Rect("skeleton").SceneObject;
        // Kept inactive until the skeleton asset and inheritProperties are set, so that activation
        // finds them in place.
        o.SetActive(false);
        // The skeleton is looked up at each call, so a caller sees the one the component holds
        // now, even if a refresh rebuilt it.
        Func<Skeleton> skeleton;
        if (ui) { var g = o.AddComponent<SkeletonGraphic>(); g.SkeletonDataAsset = Data(); skeleton = () => g.Skeleton!; }
        else { var s = o.AddComponent<SkeletonAnimation>(); s.SkeletonDataAsset = Data(); skeleton = () => s.Skeleton!; }
        var r = o.AddComponent<ReplaceAtlas>();
        r.inheritProperties = inherit;
        o.SetActive(true);
        return (r, skeleton);
    }

    static RegionAttachment? Weapon(Skeleton s) => s.FindSlot("weapon")!.Attachment as RegionAttachment;

    [Theory]
    [InlineData(true, true, 10f, 5f)]    // keeps the replaced attachment's size and place
    [InlineData(true, false, 32f, 0f)]   // a new attachment of the region's size at the bone
    [InlineData(false, true, 10f, 5f)]
    public void A_pair_puts_the_region_in_the_slot(bool ui, bool inherit, float width, float x)
    {
        var (r, skeleton) = Make(ui, inherit);
        r.SetSpineAtlasAsset(Gear);
        Assert.Equal("sword", Weapon(skeleton())!.Region!.Name); // nothing changes before a refresh
        r.AddWeaponInfo("weapon", "axe");
        var w = Weapon(skeleton())!;
        Assert.Equal(("axe", "gear", width, x), (w.Region!.Name, w.Region.Page.Name, w.Width, w.X));
    }

    [Fact]
    public void Pairs_are_unique_by_slot_unknown_slots_are_skipped_and_unknown_regions_empty_the_slot()
    {
        var (r, skeleton) = Make(ui: true);
        r.SetSpineAtlasAsset(Gear);
        // These two go straight into the list and are applied by the next AddWeaponInfo, which
        // handles all pairs and not just its own. The skeleton has no slot named cape.
        r.attachments.Add(new ReplaceAtlas.SlotRegionPair { slot = "shield", region = "bow" });
        r.attachments.Add(new ReplaceAtlas.SlotRegionPair { slot = "cape", region = "axe" });
        r.AddWeaponInfo("weapon", "bow");
        r.AddWeaponInfo("weapon", "axe");
        Assert.Single(r.attachments, p => p.slot == "weapon");
        Assert.Equal("axe", Weapon(skeleton())!.Region!.Name);
        Assert.Equal("bow", ((RegionAttachment)skeleton().FindSlot("shield")!.Attachment!).Region!.Name);

        r.AddWeaponInfo("weapon", "nothing");
        // Gear has no region of that name; the slot is emptied and does not fall back to the axe
        // or the sword.
        Assert.Null(skeleton().FindSlot("weapon")!.Attachment);
    }

    [Theory]
    [InlineData(true, "axe")]    // the canvas kind keeps the last applied attachment
    [InlineData(false, "sword")] // the scene kind is rebuilt from its setup pose
    public void Removing_a_pair(bool ui, string expected)
    {
        var (r, skeleton) = Make(ui);
        r.SetSpineAtlasAsset(Gear);
        r.AddWeaponInfo("weapon", "axe");
        r.RemoveWeaponInfo("weapon");
        Assert.Equal(expected, Weapon(skeleton())!.Region!.Name);
    }

    [Fact]
    public void Without_an_atlas_or_a_skeleton_nothing_happens()
    {
        var (r, skeleton) = Make(ui: true);
        // No atlas has been set here, so the call goes through but the sword stays.
        r.AddWeaponInfo("weapon", "axe");
        Assert.Equal("sword", Weapon(skeleton())!.Region!.Name);
        var bare = _ui.Rect("bare").SceneObject.AddComponent<ReplaceAtlas>();
        bare.SetSpineAtlasAsset(Gear);
        // This object has no skeleton component, and the call must still log no error.
        bare.AddWeaponInfo("weapon", "axe");
        Assert.Empty(_ui.T.Errors);
    }
}
