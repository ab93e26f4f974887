using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

/// <summary>
/// A light streak over a UI image: the image gets its own flow-light material, told where the sprite lies in
/// its atlas so the streak runs over the sprite alone. The shader does the motion; nothing runs per frame.
/// </summary>
public class UIShiny : Component
{
    const float ClipSoft = 10;

    public Shader? shader;
    public Texture? flowTex;
    public Color tintCol = Color.White;
    public float speed = 2;
    public Vector2 tiling = Vector2.One;
    public float amScale = 0.05f;
    public float width = 1;
    public float widthRate = 1;
    public float heightRate = 1;
    public float xOffsetRate;
    public float yOffsetRate;
    public MaskableGraphic? maskableGraphic;

    Material? _own;

    protected override void Awake()
    {
        maskableGraphic = GetComponent<MaskableGraphic>();
        if (maskableGraphic is not Image image) return;
        // a template without its shader still gets the engine's own streak
        _own = new Material((shader ?? BuiltinShaders.FlowLight).Name, "UIShiny");
        image.Material = _own;
        if (image.Sprite is not { Texture: { Width: > 0, Height: > 0 } texture } sprite) return;
        var r = sprite.RectFromBottomLeft;
        widthRate = r.Width / texture.Width;
        heightRate = r.Height / texture.Height;
        xOffsetRate = r.X / texture.Width;
        yOffsetRate = r.Y / texture.Height;
    }

    protected override void OnEnable() => SetShader();

    public void SetShader()
    {
        if (maskableGraphic is not { IsAlive: true } graphic) return;
        var m = graphic.Material;
        // the shared default material would carry the streak's values onto every plain graphic
        if (ReferenceEquals(m, Material.Default)) return;
        m.SetTexture("_FlowTex", flowTex);
        m.SetColor("_FlowlightColor", tintCol);
        m.SetFloat("_MoveSpeed", speed);
        m.SetVector("_Tiling", new Vector4(tiling.X, tiling.Y, 0, 0));
        m.SetFloat("_AmScale", amScale);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
        m.SetFloat("_ClipSoftX", ClipSoft);
        m.SetFloat("_ClipSoftY", ClipSoft);
        m.SetFloat("_Width", width);
    }

    protected override void OnDestroy() => _own?.Release();
}
