/*
 * Builds a small UI scene for tests: the fixture owns a host and one canvas, and Rect and Add hang
 * new objects under that canvas unless given another parent. Frame exposes the backend's last
 * drawn frame, so a frame must run before it is read.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Testing;

/// <summary>A test host with one screen canvas (540 x 960 window) and helpers to place rects under it.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so the host in T already exists when the canvas
    /// object is created.
    /// </summary>
    public UiFixture()
    {
        Canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
    }

    public TestHost T { get; } = new();
    public Canvas Canvas { get; }
    public DrawList Frame => T.Backend.LastFrame ?? throw new InvalidOperationException("no frame was drawn");

    /// <summary>
    /// An omitted argument leaves the new transform's own value in place; only non-null ones are
    /// assigned.
    /// </summary>
    public RectTransform Rect(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        if (anchorMin is { } amin) rt.AnchorMin = amin;
        if (anchorMax is { } amax) rt.AnchorMax = amax;
        if (pivot is { } p) rt.Pivot = p;
        if (size is { } s) rt.SizeDelta = s;
        if (position is { } pos) rt.AnchoredPosition = pos;
        return rt;
    }

    public T Add<T>(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null) where T : Component, new() =>
        Rect(name, parent, position: position, size: size).SceneObject.AddComponent<T>();

    /// <summary>
    /// Takes opposite corners 0 and 2 and drops Z; the result stays in world space.
    /// </summary>
    public static (Vector2 LowerLeft, Vector2 UpperRight) Corners(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    public void Dispose() => T.Dispose();
}

/// <summary>A plain rect graphic with a chosen texture.</summary>
public sealed class Swatch : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>
    /// Falls back to white on each read, so setting Texture to null restores it.
    /// </summary>
    public override Texture MainTexture => Texture ?? Texture2D.White;
}
