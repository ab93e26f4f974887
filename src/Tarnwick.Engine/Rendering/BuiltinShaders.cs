using System.Numerics;
using static Tarnwick.Engine.Rendering.Fragment;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// GLSL 330 fragment shaders the UI offers by name. Besides the material's properties every shader may
/// read the renderer's uniforms: _Time (seconds), _ScreenParams (width, height, 1/width, 1/height in
/// pixels) and _MainTex_TexelSize (1/width, 1/height, width, height of the drawn texture). Each comes with
/// its CPU twin beside it, line for line, so pictures drawn without a window match the window's.
/// </summary>
public static class BuiltinShaders
{
    /// <summary>
    /// Darkens everything but one hole, in screen fractions from the lower left: "_ShapeType" 0 is a
    /// rectangle of size "_HollowSize".xy centred on "_HollowCenter".xy; 1 is a circle whose diameter is
    /// the larger of "_HollowSize".x and .y in units of the screen height, x measured across
    /// "_AspectRatio" (width / height). "_EdgeSoftness" fades the edge over that fraction.
    /// </summary>
    public static readonly Shader HollowMask = Shader.Register(new Shader("UI/HollowMask", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _ScreenParams;
        uniform float _ShapeType;
        uniform vec4 _HollowCenter;
        uniform vec4 _HollowSize;
        uniform float _AspectRatio;
        uniform float _EdgeSoftness;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 uv = gl_FragCoord.xy / _ScreenParams.xy;
            float dist;
            if (_ShapeType < 0.5)
            {
                vec2 d = abs(uv - _HollowCenter.xy) - _HollowSize.xy * 0.5;
                dist = max(d.x, d.y);
            }
            else
            {
                float aspect = _AspectRatio > 0.0 ? _AspectRatio : _ScreenParams.x / _ScreenParams.y;
                vec2 p = uv - _HollowCenter.xy;
                p.x *= aspect;
                dist = length(p) - max(_HollowSize.x, _HollowSize.y) * 0.5;
            }
            float keep = _EdgeSoftness > 0.0 ? smoothstep(0.0, _EdgeSoftness, dist) : step(0.0, dist);
            finalColor = vec4(c.rgb, c.a * keep);
        }
        """, HollowMaskFragment));

    static Vector4 HollowMaskFragment(in Fragment f)
    {
        var c = f.SampleMain(f.TexCoord) * f.Color;
        var uv = f.FragCoord / new Vector2(f.ScreenParams.X, f.ScreenParams.Y);
        var center = f.Vector("_HollowCenter");
        var size = f.Vector("_HollowSize");
        float dist;
        if (f.Float("_ShapeType") < 0.5f)
        {
            float dx = MathF.Abs(uv.X - center.X) - size.X * 0.5f, dy = MathF.Abs(uv.Y - center.Y) - size.Y * 0.5f;
            dist = MathF.Max(dx, dy);
        }
        else
        {
            float ratio = f.Float("_AspectRatio");
            float aspect = ratio > 0 ? ratio : f.ScreenParams.X / f.ScreenParams.Y;
            var p = new Vector2((uv.X - center.X) * aspect, uv.Y - center.Y);
            dist = p.Length() - MathF.Max(size.X, size.Y) * 0.5f;
        }
        float soft = f.Float("_EdgeSoftness");
        float keep = soft > 0 ? SmoothStep(0, soft, dist) : dist < 0 ? 0 : 1;
        return c with { W = c.W * keep };
    }

    /// <summary>Text with an outline of "_OutlineColor", "_OutlineWidth" texels wide (1 when unset), drawn from the glyph coverage.</summary>
    public static readonly Shader TextOutline = Shader.Register(new Shader("UI/TextOutline", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MainTex_TexelSize;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        out vec4 finalColor;
        void main()
        {
            float w = _OutlineWidth > 0.0 ? _OutlineWidth : 1.0;
            vec2 t = _MainTex_TexelSize.xy * w;
            float a = texture(texture0, fragTexCoord).a;
            float around = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float k = float(i) * 0.78539816;
                around = max(around, texture(texture0, fragTexCoord + vec2(cos(k), sin(k)) * t).a);
            }
            vec4 face = vec4(fragColor.rgb, 1.0);
            vec4 edge = vec4(_OutlineColor.rgb, 1.0);
            vec4 c = mix(edge, face, a);
            finalColor = vec4(c.rgb, max(a, around * _OutlineColor.a) * fragColor.a) * colDiffuse;
        }
        """, TextOutlineFragment));

    static Vector4 TextOutlineFragment(in Fragment f)
    {
        float width = f.Float("_OutlineWidth");
        var texel = f.MainTexelSize;
        var t = new Vector2(texel.X, texel.Y) * (width > 0 ? width : 1);
        float a = f.SampleMain(f.TexCoord).W;
        float around = 0;
        for (int i = 0; i < 8; i++)
        {
            float k = i * 0.78539816f;
            around = MathF.Max(around, f.SampleMain(f.TexCoord + new Vector2(MathF.Cos(k), MathF.Sin(k)) * t).W);
        }
        var outline = f.Colour("_OutlineColor");
        var face = new Vector3(f.Color.X, f.Color.Y, f.Color.Z);
        var c = Vector3.Lerp(new Vector3(outline.X, outline.Y, outline.Z), face, a);
        return new Vector4(c, MathF.Max(a, around * outline.W) * f.Color.W);
    }

    /// <summary>
    /// A parallax layer: the texture slides sideways by "_CurrentOffset" (in texture widths; it may grow
    /// without bound, only its fraction counts), wrapping round so the layer never runs out.
    /// </summary>
    public static readonly Shader ScrollOffset = Shader.Register(new Shader("UI/ScrollOffset", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _CurrentOffset;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fract(fragTexCoord.x + fract(_CurrentOffset)), fragTexCoord.y);
            finalColor = texture(texture0, uv) * fragColor * colDiffuse;
        }
        """, ScrollOffsetFragment));

    static Vector4 ScrollOffsetFragment(in Fragment f)
    {
        var uv = new Vector2(Fract(f.TexCoord.X + Fract(f.Float("_CurrentOffset"))), f.TexCoord.Y);
        return f.SampleMain(uv) * f.Color;
    }

    /// <summary>
    /// A light streak flowing over a sprite: "_FlowTex" (tiled by "_Tiling".xy, stretched by "_Width") slides
    /// across at "_MoveSpeed" and adds "_FlowlightColor" where the sprite is opaque; "_AmScale" 0.05 adds it
    /// at full strength. "_XOffset", "_YOffset", "_WidthRate" and "_HeightRate" place the sprite inside its
    /// atlas (fractions of the texture from its lower left), so the streak spans the sprite, not the atlas.
    /// An empty "_FlowTex" samples black: no streak, rather than light over the whole sprite.
    /// </summary>
    public static readonly Shader FlowLight = Shader.Register(new Shader("UI/FlowLight", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Time;
        uniform sampler2D _FlowTex;
        uniform vec4 _FlowlightColor;
        uniform float _MoveSpeed;
        uniform vec4 _Tiling;
        uniform float _AmScale;
        uniform float _WidthRate;
        uniform float _HeightRate;
        uniform float _XOffset;
        uniform float _YOffset;
        uniform float _Width;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 local = vec2((fragTexCoord.x - _XOffset) / max(_WidthRate, 1e-5),
                              (1.0 - fragTexCoord.y - _YOffset) / max(_HeightRate, 1e-5));
            vec2 tiling = _Tiling.xy == vec2(0.0) ? vec2(1.0) : _Tiling.xy;
            vec2 flow = local * tiling;
            flow.x = flow.x / max(_Width, 1e-5) - fract(_Time * _MoveSpeed * 0.25);
            vec4 light = texture(_FlowTex, fract(flow)) * _FlowlightColor;
            c.rgb += light.rgb * light.a * (_AmScale / 0.05) * c.a;
            finalColor = c;
        }
        """, FlowLightFragment, new Dictionary<string, TextureDefault> { ["_FlowTex"] = TextureDefault.Black }));

    static Vector4 FlowLightFragment(in Fragment f)
    {
        var c = f.SampleMain(f.TexCoord) * f.Color;
        var local = new Vector2((f.TexCoord.X - f.Float("_XOffset")) / MathF.Max(f.Float("_WidthRate"), 1e-5f),
                                (1 - f.TexCoord.Y - f.Float("_YOffset")) / MathF.Max(f.Float("_HeightRate"), 1e-5f));
        var tiling = f.Vector("_Tiling");
        var flow = local * (tiling.X == 0 && tiling.Y == 0 ? Vector2.One : new Vector2(tiling.X, tiling.Y));
        flow.X = flow.X / MathF.Max(f.Float("_Width"), 1e-5f) - Fract(f.Time * f.Float("_MoveSpeed") * 0.25f);
        var light = f.Sample("_FlowTex", new Vector2(Fract(flow.X), Fract(flow.Y))) * f.Colour("_FlowlightColor");
        float add = light.W * (f.Float("_AmScale") / 0.05f) * c.W;
        return new Vector4(c.X + light.X * add, c.Y + light.Y * add, c.Z + light.Z * add, c.W);
    }

    // An explicit static constructor makes the first call of any member register the shaders.
    static BuiltinShaders() { }

    /// <summary>Touches the class so its shaders are registered.</summary>
    public static void EnsureRegistered() { }
}
