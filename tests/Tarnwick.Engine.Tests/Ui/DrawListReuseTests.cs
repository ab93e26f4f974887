/*
 * Tests the reuse of UI draw lists through the rendered picture and two counters: Frame.Revision,
 * which must stand still over steady frames and differ after a change, and SceneVersion, which
 * must not move when a property is set to the value it has. Build makes a scene with something for
 * each entry of Changes to alter. The theory applies an entry in a host that has been reusing its
 * list and again in a newly built one, while the two facts look at placed vertices and at
 * assignments that change nothing.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui;

/// <summary>
/// A frame in which nothing changed draws last frame's list again, and graphics that did not change keep
/// their placed vertices. Each case changes one thing after frames of reuse and checks the next frame's
/// picture against the same scene drawn fresh by a host that never reused anything: caching must never
/// leave a stale picture.
/// </summary>
public class DrawListReuseTests
{
    /// <summary>
    /// These two textures are shared by all the scenes, so an entry of Changes may assign them but
    /// must not alter or destroy them.
    /// </summary>
    static readonly Texture2D Orange = Texture2D.Filled(8, 8, new Color32(255, 140, 0), "orange");
    static readonly Texture2D Cyan = Texture2D.Filled(8, 8, new Color32(0, 220, 220), "cyan");

    /// <summary>The handles of the test scene, built the same way in every host.</summary>
    sealed record Scene(UiFixture Ui, Image Red, Image Blue, Text Label, RectTransform Clip, CanvasGroup Group,
        Image Knob, Swatch Swatch, Image Plain, Material PlainMaterial, Texture2D Doomed) : IDisposable
    {
        public void Dispose() => Ui.Dispose();
    }

    static Scene Build()
    {
        var ui = new UiFixture();
        var red = ui.Add<Image>("red", position: new(-150, 300), size: new(80, 80));
        red.Color = Color.Red;
        var blue = ui.Add<Image>("blue", position: new(-110, 300), size: new(80, 80)); // over the red one's right half
        blue.Color = Color.Blue;
        var label = ui.Add<Text>("label", position: new(0, 150), size: new(400, 60));
        label.FontSize = 40;
        label.Value = "Score 1";
        // The green child is 120 x 120, larger than the mask both ways, so going from 60 x 100 to
        // 110 x 40 shows more of it at the sides and less above and below.
        var clip = ui.Rect("clip", position: new(150, 300), size: new(60, 100));
        clip.SceneObject.AddComponent<RectMask>();
        ui.Add<Image>("clipped", clip, size: new(120, 120)).Color = Color.Green;
        var group = ui.Rect("group", position: new(0, -100), size: new(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        ui.Add<Image>("faded", group.Transform, size: new(100, 100)).Color = Color.Yellow;
        var knob = ui.Add<Image>("knob", position: new(-150, -300), size: new(100, 100));
        knob.Sprite = BuiltinSprites.Get("Knob");
        var swatch = ui.Add<Swatch>("swatch", position: new(150, -300), size: new(80, 80));
        swatch.Texture = Orange; // a texture property that reports no change: the frame must notice anyway
        // Made anew for each scene, since one case changes the texture inside the material and a
        // shared one would carry that into the next scene.
        var plainMaterial = new Material(Shader.DefaultName) { MainTexture = Orange };
        var plain = ui.Add<Image>("plain", position: new(0, -300), size: new(80, 80));
        plain.Material = plainMaterial; // no sprite: the image shows its material's texture
        // Created in each Build because one case destroys it, and the fresh scene needs a living
        // one to destroy again.
        var doomed = Texture2D.Filled(8, 8, new Color32(200, 0, 200), "doomed");
        ui.Add<Swatch>("doomed", position: new(0, -420), size: new(60, 60)).Texture = doomed;
        return new Scene(ui, red, blue, label, clip, group, knob, swatch, plain, plainMaterial, doomed);
    }

    /// <summary>
    /// Each action must work on a scene that has been drawn and on one that has not, as the theory
    /// applies it to both. The key names the test case and also goes into the name the picture is
    /// saved under.
    /// </summary>
    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["position"] = s => s.Red.RectTransform.AnchoredPosition += new Vector2(0, -120),
        ["colour"] = s => s.Red.Color = Color.Green,
        ["text"] = s => s.Label.Value = "Score 98765",
        ["sprite"] = s => s.Knob.Sprite = BuiltinSprites.Get("Checkmark"),
        ["active flag"] = s => s.Red.SceneObject.SetActive(false),
        ["component enabled"] = s => s.Blue.Enabled = false,
        ["clip"] = s => s.Clip.SizeDelta = new Vector2(110, 40),
        ["canvas group alpha"] = s => s.Group.Alpha = 0.25f,
        ["sibling order"] = s => s.Red.Transform.SetAsLastSibling(),
        ["tint"] = s => s.Red.TintColor = new Color(1, 1, 1, 0.3f),
        ["unreported texture"] = s => s.Swatch.Texture = Cyan,
        ["texture of the material"] = s => s.PlainMaterial.MainTexture = Cyan,
        ["destroyed texture"] = s => EngineObject.DestroyImmediate(s.Doomed),
        ["window size"] = s => s.Ui.T.Backend.Width = 500,
        ["rotation"] = s => s.Red.Transform.LocalEulerAngles = new Vector3(0, 0, 30),
    };

    /// <summary>
    /// Hands names rather than delegates to the theory, which looks the action up again; a new
    /// entry in Changes thereby becomes a test case.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_after_frames_of_reuse_shows_on_the_next_frame_as_a_fresh_drawing_would(string change)
    {
        ScreenPicture before, after, settled;
        using (var scene = Build())
        {
            var host = scene.Ui.T.Host;
            var frame = UiSystem.Of(host).Frame;
            // The first frames build the list, so the revision is read only after them; otherwise
            // the first drawing could pass for a change.
            host.RunFrames(2);
            int revision = frame.Revision;
            host.RunFrames(2);
            Assert.Equal(revision, frame.Revision); // the steady frames drew the same list again
            before = ScreenPicture.Of(host);

            Changes[change](scene);
            // Just one frame, because a stale picture that put itself right a frame later would go
            // unnoticed if more ran here.
            host.RunFrames(1);
            Assert.NotEqual(revision, frame.Revision);
            after = ScreenPicture.Of(host);
            after.Save("reuse-" + change.Replace(' ', '-'));
            host.RunFrames(2);
            settled = ScreenPicture.Of(host);
        }
        ScreenPicture fresh;
        using (var scene = Build())
        {
            Changes[change](scene); // the same scene with the change made before anything was drawn
            scene.Ui.T.Host.RunFrames(2);
            fresh = ScreenPicture.Of(scene.Ui.T.Host);
        }

        // The window size case is left out, as its pictures differ in width. For the others this
        // makes sure that the change is visible at all, without which matching the fresh picture
        // would prove little.
        if (before.Width == after.Width) Assert.True(before.CountDifferent(after, after.All, 0) > 0, $"the {change} did not reach the picture");
        Assert.Equal((fresh.Width, fresh.Height), (after.Width, after.Height));
        Assert.Equal(0, fresh.CountDifferent(after, after.All, 0));
        Assert.Equal(0, fresh.CountDifferent(settled, settled.All, 0));
    }

    [Fact]
    public void A_steady_frame_keeps_the_list_and_a_moved_graphic_alone_is_placed_again()
    {
        using var scene = Build();
        var s = scene;
        var host = s.Ui.T.Host;
        host.RunFrames(2);
        // ToArray makes a separate array to compare with later, while redPlaced is held as a live
        // reference so that its vertices can be seen to move in place.
        var blueVertices = s.Blue.Placed!.Vertices.ToArray();
        var redPlaced = s.Red.Placed!;
        var redBefore = redPlaced.Vertices[0].Position;

        s.Red.RectTransform.AnchoredPosition += new Vector2(10, 0);
        host.RunFrames(1);

        Assert.Equal(redBefore + new Vector2(10, 0), redPlaced.Vertices[0].Position);
        Assert.Same(redPlaced, s.Red.Placed); // the graphic keeps its one copy
        for (int i = 0; i < blueVertices.Length; i++)
            Assert.Equal(blueVertices[i].Position, s.Blue.Placed!.Vertices[i].Position);
    }

    [Fact]
    public void Setting_a_value_a_transform_already_has_is_no_change()
    {
        using var scene = Build();
        var host = scene.Ui.T.Host;
        host.RunFrames(2);
        int version = host.SceneVersion;
        var t = scene.Red.RectTransform;
        // Each assignment writes back the property's current value, and SceneVersion must still be
        // the same after another frame.
        t.LocalPosition = t.LocalPosition;
        t.LocalScale = t.LocalScale;
        t.LocalRotation = t.LocalRotation;
        t.AnchoredPosition = t.AnchoredPosition;
        scene.Group.Alpha = scene.Group.Alpha;
        scene.Red.TintColor = scene.Red.TintColor;
        host.RunFrames(1);
        Assert.Equal(version, host.SceneVersion);
    }
}
