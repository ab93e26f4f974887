namespace Tarnwick.Engine.Rendering;

/// <summary>
/// GLSL 330 fragment shaders the UI offers by name. Besides the material's properties every shader may
/// read the renderer's uniforms: _Time (seconds), _ScreenParams (width, height, 1/width, 1/height in
/// pixels) and _MainTex_TexelSize (1/width, 1/height, width, height of the drawn texture).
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
        """));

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
        """));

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
        """));

    /// <summary>
    /// A light streak flowing over a sprite: "_FlowTex" (tiled by "_Tiling".xy, stretched by "_Width") slides
    /// across at "_MoveSpeed" and adds "_FlowlightColor" where the sprite is opaque; "_AmScale" 0.05 adds it
    /// at full strength. "_XOffset", "_YOffset", "_WidthRate" and "_HeightRate" place the sprite inside its
    /// atlas (fractions of the texture from its lower left), so the streak spans the sprite, not the atlas.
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
        """));

    // An explicit static constructor makes the first call of any member register the shaders.
    static BuiltinShaders() { }

    /// <summary>Touches the class so its shaders are registered.</summary>
    public static void EnsureRegistered() { }
}
