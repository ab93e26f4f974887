using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Particles;

/// <summary>
/// Draws the particles of the particle system on the same UI object as textured squares in the object's
/// local (canvas) space, tinted by the graphic's colour; it takes part in masks and groups like any UI
/// graphic. Particles never catch the pointer.
/// </summary>
public class ParticleGraphic : MaskableGraphic
{
    [SerializeField] Texture? texture;

    public Texture? Texture { get => texture; set { if (ReferenceEquals(texture, value)) return; texture = value; SetAllDirty(); } }

    public override Texture MainTexture => texture is { IsAlive: true } t ? t : Texture2D.White;

    public override bool Raycast(Vector2 screenPoint) => false;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var system = GetComponent<ParticleSystem>();
        if (system == null) return;
        var tint = Color;
        var uv = new Rect(0, 0, 1, 1);
        foreach (ref readonly var p in system.Particles)
        {
            float t = p.Progress;
            float size = p.StartSize * (1 + (system.EndSizeScale - 1) * t);
            if (!(size > 0)) continue;
            var end = system.EndTint;
            var fade = new Color(1 + (end.R - 1) * t, 1 + (end.G - 1) * t, 1 + (end.B - 1) * t, 1 + (end.A - 1) * t);
            mesh.AddRect(new Rect(p.Position.X - size / 2, p.Position.Y - size / 2, size, size), p.StartColor * fade * tint, uv);
        }
    }
}
