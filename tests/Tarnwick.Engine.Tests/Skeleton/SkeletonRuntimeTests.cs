/*
 * Checks the skeleton runtime at two levels. The first class works without a host: it reads sample
 * JSON and atlas data, poses bones directly or through an AnimationState, and compares local
 * values, world transforms and error messages. The second class puts a SkeletonGraphic into a UI
 * fixture and lets host frames or the fake clock drive it, looking at meshes, child submeshes and
 * logged errors. Both lean on the same samples, where the arm's setup rotation is 90 degrees and
 * animation "10" lasts one second.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Skeleton;
using Sk = Tarnwick.Engine.Skeleton.Skeleton;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Skeleton;

public sealed class SkeletonRuntimeTests
{
    static SkeletonData Data(float scale = 1f) => SkeletonJson.Read(SkeletonSamples.Json, TextureAtlas.From(SkeletonSamples.Atlas()), scale, "sample");

    /// <summary>
    /// Rotations leave small rounding errors, so points are compared by distance rather than for
    /// equality.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the fourth row the point is at 10 + 1 = 11 along the root's x axis, doubled to 22 by the
    /// scale and then turned onto the y axis. In the last row (5, -1) turned by 180 degrees gives
    /// (-5, 1).
    /// </summary>
    [Theory]
    // root rotation, root scale x, arm x, arm rotation, expected world position of a point (1, 0) on the arm
    [InlineData(0, 1, 10, 0, 11, 0)]
    [InlineData(0, 1, 10, 90, 10, 1)]
    [InlineData(90, 1, 10, 0, 0, 11)]
    [InlineData(90, 2, 10, 0, 0, 22)]  // the parent's scale stretches the child's offset and length
    [InlineData(180, 1, 5, -90, -5, 1)]
    public void Bones_chain_their_local_transforms(float rootRotation, float rootScale, float armX, float armRotation, float x, float y)
    {
        var s = new Sk(Data());
        var root = s.FindBone("root")!;
        var arm = s.FindBone("arm")!;
        root.Rotation = rootRotation;
        root.ScaleX = rootScale;
        arm.X = armX;
        arm.Rotation = armRotation;
        // World matrices do not follow the assignments above by themselves here; this call
        // recomputes them from the local values before arm.World is read.
        s.UpdateWorldTransform();
        Near(new Vector2(x, y), Vector2.Transform(new Vector2(1, 0), arm.World));
    }

    [Fact]
    public void A_region_attachment_is_a_turned_rectangle_on_its_bone_and_lengths_follow_the_scale()
    {
        var s = new Sk(Data(scale: 2));
        var weapon = s.FindSlot("weapon")!;
        var sword = (RegionAttachment)weapon.Attachment!;
        Assert.Equal((32f, 96f), (sword.Width, sword.Height));
        Span<Vector2> c = stackalloc Vector2[4];
        // The world transform is read straight after construction, with no update call. With the
        // arm turned 90 degrees, half the height, 48, lies along x and half the width, 16, along
        // y: a corner at (-16, -48) turns to (48, -16) and lands at (68, -16).
        sword.ComputeCorners(weapon.Bone.World, c); // arm at (20, 0) turned 90 degrees
        Near(new Vector2(20 + 48, -16), c[0]);
        Near(new Vector2(20 - 48, -16), c[1]);
        Near(new Vector2(20 - 48, 16), c[2]);
        Near(new Vector2(20 + 48, 16), c[3]);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), weapon.Color);
    }

    [Fact]
    public void Skins_and_attachments_swap_by_name_and_the_setup_pose_restores_them()
    {
        var s = new Sk(Data());
        var weapon = s.FindSlot("weapon")!;
        Assert.Equal("sword", ((RegionAttachment)weapon.Attachment!).Region!.Name);

        Assert.True(s.SetSkin("gold"));
        Assert.Equal("axe", ((RegionAttachment)weapon.Attachment!).Region!.Name); // the gold sword shows the axe region
        // An unknown skin is refused with a return value, not an exception.
        Assert.False(s.SetSkin("missing"));

        Assert.True(s.SetAttachment("weapon", "axe"));
        Assert.Equal("axe", weapon.Attachment!.Name);
        // Emptying the slot by this name counts as success, while an unknown slot below returns
        // false.
        Assert.True(s.SetAttachment("weapon", "none"));
        Assert.Null(weapon.Attachment);
        Assert.False(s.SetAttachment("no slot", "axe"));

        s.SetToSetupPose();
        Assert.Equal("sword", weapon.Attachment!.Name);
    }

    /// <summary>
    /// The keyed angle runs evenly from 0 to -90 over one second, and both time scales multiply the
    /// elapsed time. Looping for 2.25 s passes the end twice and stops a quarter in, at -22.5; a
    /// state scale of 2 turns 1.25 s into 2.5 s, so two completions and -45.
    /// </summary>
    [Theory]
    // loop, state time scale, entry time scale, seconds, completions, keyed arm angle
    [InlineData(false, 1, 1, 0.5f, 0, -45)]
    [InlineData(false, 1, 1, 1.0f, 1, -90)]
    [InlineData(false, 1, 1, 3.0f, 1, -90)]   // held at the end, completed once
    [InlineData(true, 1, 1, 2.25f, 2, -22.5)]
    [InlineData(true, 2, 1, 1.25f, 2, -45)]
    [InlineData(false, 1, 0.5f, 1.0f, 0, -45)]
    public void Tracks_advance_by_scaled_time_and_complete_at_each_end(bool loop, float stateScale, float entryScale, float seconds, int completions, float angle)
    {
        var data = Data();
        var s = new Sk(data);
        var state = new AnimationState(data) { TimeScale = stateScale };
        var e = state.SetAnimation(0, "10", loop);
        e.TimeScale = entryScale;
        int done = 0;
        e.Complete += _ => done++;
        // Time goes forward in quarter-second steps, so an end may be crossed in the middle of a
        // run and each crossing has to be counted.
        for (float t = 0; t < seconds - 1e-4f; t += 0.25f) state.Update(0.25f);
        s.SetBonesToSetupPose();
        state.Apply(s);
        Assert.Equal(completions, done);
        // Keys are offsets from the setup pose, hence the 90 added to the keyed angle.
        Assert.Equal(90 + angle, s.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Keys_swap_attachments_and_a_queued_animation_follows_after_its_delay()
    {
        var data = Data();
        var s = new Sk(data);
        var state = new AnimationState(data);
        var first = state.SetAnimation(0, "10", false);
        var log = new List<string>();
        first.End += _ => log.Add("end 10");
        // The delay counts from the end of the first animation: 1.0 + 0.5 = 1.5 s. The updates
        // reach 0.6, 1.4 and 1.6 s, so the track is seen just before and just after the change.
        var next = state.AddAnimation(0, "walk", true, delay: 0.5f);
        state.Update(0.6f);
        state.Apply(s);
        Assert.Equal("axe", s.FindSlot("weapon")!.Attachment!.Name);
        state.Update(0.8f); // 10 completes at 1.0, walk starts at 1.5
        Assert.Same(first, state.GetCurrent(0));
        state.Update(0.2f);
        Assert.Same(next, state.GetCurrent(0));
        // End is raised once, for the entry that gave way to the queued one.
        Assert.Equal(["end 10"], log);
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "fly", false));
        state.ClearTracks();
        Assert.Null(state.GetCurrent(0));
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so a JSON syntax error has to surface as a
    /// FormatException as well. The other rows name the broken reference or value, key times that
    /// run backwards among them.
    /// </summary>
    [Theory]
    [InlineData("{", "")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" } ] }""", "parent 'b'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "bone 'x'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "z": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "go back")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "red" } ] }""", "colour")]
    public void Bad_skeleton_data_is_a_format_error_that_says_where(string json, string part)
    {
        var e = Assert.Throws<FormatException>(() => SkeletonJson.Read(json, null));
        Assert.Contains(part, e.Message);
    }

    /// <summary>
    /// The rows cover a region line with no page above it, a page whose texture is not supplied,
    /// three numbers where four are needed, and a negative size.
    /// </summary>
    [Theory]
    [InlineData("r: 0 0 1 1", "before any page")]
    [InlineData("missing.png", "no texture")]
    [InlineData("first.png\nr: 0 0 1", "expected")]
    [InlineData("first.png\nr: 0 0 -1 1", "expected")]
    public void Bad_atlas_lines_are_format_errors(string text, string part)
    {
        var e = Assert.Throws<FormatException>(() => TextureAtlas.Parse(text, SkeletonSamples.Atlas().Pages));
        Assert.Contains(part, e.Message);
    }

    [Fact]
    public void Atlas_regions_give_their_texture_coordinates()
    {
        var atlas = TextureAtlas.From(SkeletonSamples.Atlas());
        var hat = atlas.FindRegion("hat")!;
        // Texture coordinates are fractions of the page: the region starts halfway across and
        // takes half the width and half the height.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 0.5f), hat.Uv);
        Assert.Null(atlas.FindRegion("Hat")); // names are exact
    }
}

public sealed class SkeletonGraphicTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The object stays inactive while the fields are filled in, because the graphic sets itself up
    /// on activation. Added to an active object, it would start before it had its data and starting
    /// animation.
    /// </summary>
    SkeletonGraphic Graphic(SkeletonDataAsset? data, string animation = "", bool loop = false)
    {
        var rt = _ui.Rect("skeleton");
        rt.SceneObject.SetActive(false);
        var g = rt.SceneObject.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAsset = data;
        g.StartingAnimation = animation;
        g.StartingLoop = loop;
        rt.SceneObject.SetActive(true);
        return g;
    }

    [Fact]
    public void Slots_of_another_page_are_drawn_by_a_child_in_draw_order()
    {
        var g = Graphic(SkeletonSamples.Data());
        _ui.T.Host.RunFrames(1);
        Assert.Equal("first", g.MainTexture.Name);
        // Draw order is body, sword, hat, and one mesh uses one texture. The hat cannot join the
        // body's mesh although they share a page, since it would then be drawn under the sword; so
        // it gets a second child.
        Assert.Equal(4, g.Mesh.VertexCount); // body; the sword is on the second page, the hat on the first again
        var subs = g.SceneObject.GetComponentsInChildren<SkeletonSubmesh>();
        Assert.Equal(["second", "first"], subs.Select(s => s.MainTexture.Name));
        Assert.All(subs, s => Assert.Equal(4, s.Mesh.VertexCount));
    }

    [Fact]
    public void The_starting_animation_runs_on_the_fake_clock_and_reports_its_completion_once()
    {
        var g = Graphic(SkeletonSamples.Data(), "10");
        int done = 0;
        // The track entry already exists after activation, so the handler is attached before any
        // time passes. The clock then reaches 0.5, 1.1 and 3.1 s, and the end at 1 s is reported
        // once without looping.
        g.AnimationState!.GetCurrent(0)!.Complete += _ => done++;
        _ui.T.Host.Advance(0.5);
        Assert.Equal(0, done);
        _ui.T.Host.Advance(0.6);
        Assert.Equal(1, done);
        _ui.T.Host.Advance(2);
        Assert.Equal(1, done);
        // The last key is held after the end: 90 - 90 = 0.
        Assert.Equal(0, g.Skeleton!.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Unusable_data_is_logged_and_draws_nothing()
    {
        var g = Graphic(new SkeletonDataAsset("broken", "{ nope", 1, null));
        _ui.T.Host.RunFrames(1);
        Assert.False(g.IsValid);
        Assert.Equal(0, g.Mesh.VertexCount);
        Assert.Contains(_ui.T.Errors, m => m.Contains("broken"));
        // A graphic with no data at all also has to get through activation and a frame without
        // throwing.
        Graphic(null);
        _ui.T.Host.RunFrames(1);
    }
}
