using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class TextSpacingTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Character quads of width w and height 20: (left x, bottom y) each.</summary>
    static MeshBuilder Quads(float w, params (float X, float Y)[] at)
    {
        var mesh = new MeshBuilder();
        foreach (var (x, y) in at) mesh.AddRect(new Rect(x, y, w, 20), Color32.White, new Rect(0, 0, 1, 1));
        return mesh;
    }

    static (float X, float Y)[] Corners(MeshBuilder mesh) =>
        Enumerable.Range(0, mesh.QuadCount).Select(q => (mesh[q * 4].Position.X, mesh[q * 4].Position.Y)).ToArray();

    TextSpacing Effect(float x, float y)
    {
        var fx = _ui.Add<Text>("label").SceneObject.AddComponent<TextSpacing>();
        fx.spacing_x = x;
        fx.spacing_y = y;
        return fx;
    }

    public static TheoryData<float, float, float, (float, float)[], (float, float)[]> Cases => new()
    {
        // A B / C D, characters 20 wide
        { 5, 8, 20, [(0, 0), (20, 0), (0, -30), (20, -30)], [(0, 0), (25, 0), (0, -38), (25, -38)] },
        // only line spacing: one line unchanged, later lines 8 further down each
        { 0, 8, 20, [(0, 0), (20, 0), (40, 0), (0, -30), (0, -60)], [(0, 0), (20, 0), (40, 0), (0, -38), (0, -76)] },
        // a first character narrower than 10: the next one counts as a new line
        { 5, 8, 6, [(0, 0), (6, 0)], [(0, 0), (6, -8)] },
        // negative spacings move left and up
        { -2, -4, 20, [(0, 0), (20, 0), (0, -30)], [(0, 0), (18, 0), (0, -26)] },
        // one character, or no spacing at all: unchanged
        { 5, 8, 20, [(3, 4)], [(3, 4)] },
        { 0, 0, 20, [(0, 0), (20, 0), (0, -30)], [(0, 0), (20, 0), (0, -30)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Characters_move_right_by_column_and_lines_move_down(float sx, float sy, float width, (float, float)[] before, (float, float)[] after)
    {
        var mesh = Quads(width, before);
        Effect(sx, sy).ModifyMesh(mesh);
        Assert.Equal(after, Corners(mesh));
    }

    [Fact]
    public void A_disabled_effect_leaves_the_mesh_and_a_real_text_gets_spaced_on_rebuild()
    {
        var fx = Effect(5, 0);
        var mesh = Quads(20, (0, 0), (20, 0));
        fx.Enabled = false;
        fx.ModifyMesh(mesh);
        Assert.Equal([(0f, 0f), (20f, 0f)], Corners(mesh));

        var text = fx.SceneObject.GetComponent<Text>()!;
        text.RectTransform.SizeDelta = new Vector2(400, 100);
        text.Value = "AB";
        fx.Enabled = true;
        text.Rebuild();
        float spaced = text.Mesh[4].Position.X;
        fx.Enabled = false;
        text.Rebuild();
        Assert.Equal(text.Mesh[4].Position.X + 5, spaced, 3);
    }
}
