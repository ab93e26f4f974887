/*
 * Loads the UI gallery scene from the repository's content through the template and scene loaders,
 * runs three frames, and checks that nothing was logged as a warning or error and that labels and
 * masked batches reach the drawn frame.
 */
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;
using UiText = Tarnwick.Engine.Ui.Text;

namespace Tarnwick.Engine.Tests.Ui;

public class GallerySceneTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_gallery_scene_loads_without_warnings_and_draws_every_label()
    {
        var scene = Template.Load(Path.Combine(RepositoryPaths.Content, "Resources", "Scenes", "ui-gallery.json"));
        SceneLoader.Load(scene, "ui-gallery");
        _t.Host.RunFrames(3);
        Assert.Empty(_t.Warnings.Concat(_t.Errors));
        var frame = _t.Backend.LastFrame!;
        Assert.True(frame.QuadCount > 500);
        var root = SceneObject.Find("UIRoot")!;
        var labels = root.GetComponentsInChildren<UiText>();
        Assert.True(labels.Count > 60);
        // A label with no text may have no quads; the message names a label that fails.
        Assert.All(labels, l => Assert.True(l.Value.Length == 0 || l.Mesh.QuadCount > 0, $"'{l.Name}' draws nothing"));
        Assert.Contains(frame.Batches.ToArray(), b => b.Mask != null);
    }
}
