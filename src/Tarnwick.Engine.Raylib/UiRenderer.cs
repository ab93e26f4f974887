using Raylib_cs;
using Tarnwick.Engine.Rendering;
using EngineTexture = Tarnwick.Engine.Assets.Texture;
using EngineTexture2D = Tarnwick.Engine.Assets.Texture2D;
using EngineMaterial = Tarnwick.Engine.Assets.Material;
using EngineShader = Tarnwick.Engine.Rendering.Shader;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list through rlgl: one draw call per batch (texture, material and clip), the clip as
/// a scissor, materials with a shader of their own through that shader with their properties as uniforms.
/// Textures are uploaded on first use and again when their version changes.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly Dictionary<string, ShaderProgram?> _shaders = new(StringComparer.Ordinal);
    ShaderProgram? _masked;
    bool _maskedFailed;

    /// <summary>Default drawing limited to where a mask texture has alpha (shape masks).</summary>
    const string MaskedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _MaskTex;
        uniform vec4 _MaskArea; // x, y from the bottom, width, height in framebuffer pixels
        uniform vec4 _MaskUv;   // left, top, right, bottom texture coordinates of the mask region
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 f = (gl_FragCoord.xy - _MaskArea.xy) / _MaskArea.zw;
            float inside = step(0.0, f.x) * step(0.0, f.y) * step(f.x, 1.0) * step(f.y, 1.0);
            vec2 uv = vec2(mix(_MaskUv.x, _MaskUv.z, f.x), mix(_MaskUv.w, _MaskUv.y, f.y));
            finalColor = vec4(c.rgb, c.a * texture(_MaskTex, uv).a * inside);
        }
        """;

    /// <summary>The draw list handed over for the next presented frame.</summary>
    public DrawList? Frame { get; set; }

    /// <summary>Draw calls issued for the last frame (one per batch).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The GL id of a texture's uploaded copy (0 before its first upload).</summary>
    public static uint IdOf(EngineTexture texture) => texture.BackendHandle is GpuTexture g ? g.Id : 0;

    sealed class GpuTexture(UiRenderer owner)
    {
        /// <summary>The renderer (and so the GL context) the id belongs to.</summary>
        public readonly UiRenderer Owner = owner;
        public uint Id;
        public int Version = -1;
        public int Width, Height;
    }

    sealed class ShaderProgram(RlShader shader)
    {
        public readonly RlShader Shader = shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public int TimeLocation = -2;

        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    public void Draw()
    {
        FreeReleased();
        var frame = Frame;
        DrawCalls = 0;
        if (frame == null || frame.BatchCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored elements (negative scale) turn their quads around
        var clip = ClipRect.None;
        ShaderProgram? program = null;
        var vertices = frame.Vertices;
        foreach (var batch in frame.Batches)
        {
            if (batch.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                if (batch.Clip.Enabled) Raylib_cs.Raylib.BeginScissorMode(batch.Clip.X, batch.Clip.Y, batch.Clip.Width, batch.Clip.Height);
                else Raylib_cs.Raylib.EndScissorMode();
                clip = batch.Clip;
            }
            var wanted = ProgramFor(batch.Material);
            bool masked = false;
            if (wanted == null && batch.Mask != null && MaskedProgram() is { } m) { wanted = m; masked = true; }
            if (!ReferenceEquals(wanted, program))
            {
                if (program != null) Raylib_cs.Raylib.EndShaderMode();
                if (wanted != null) Raylib_cs.Raylib.BeginShaderMode(wanted.Shader);
                program = wanted;
            }
            if (masked) SetMask(program!, batch.Mask!.Value, frame.Height);
            else if (program != null) SetUniforms(program, batch.Material, batch.Texture, frame.Width, frame.Height, frame.Time);

            Rlgl.SetTexture(Upload(batch.Texture));
            Rlgl.Begin(DrawMode.Quads);
            int end = (batch.FirstQuad + batch.QuadCount) * 4;
            for (int i = batch.FirstQuad * 4; i < end; i += 4)
            {
                Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    ref readonly var v = ref vertices[i + k];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive(); // one draw call per batch, so the count means what it says
            DrawCalls++;
        }
        Rlgl.SetTexture(0);
        if (program != null) Raylib_cs.Raylib.EndShaderMode();
        if (clip.Enabled) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    unsafe uint Upload(EngineTexture texture)
    {
        if (texture is not EngineTexture2D t2) return 0;
        var gpu = t2.BackendHandle as GpuTexture;
        // A texture drawn in an earlier window of this process (the default font's atlas) holds an id of a
        // context that is gone: upload it afresh here.
        if (gpu != null && !ReferenceEquals(gpu.Owner, this)) gpu = null;
        if (gpu != null && gpu.Version == t2.Version) return gpu.Id;
        gpu ??= new GpuTexture(this);
        fixed (byte* p = t2.Pixels)
        {
            if (gpu.Id != 0 && gpu.Width == t2.Width && gpu.Height == t2.Height)
                Rlgl.UpdateTexture(gpu.Id, 0, 0, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
                gpu.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.Width = t2.Width;
                gpu.Height = t2.Height;
            }
        }
        var rl = new RlTexture { Id = gpu.Id, Width = gpu.Width, Height = gpu.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(rl, t2.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rl, t2.WrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
        gpu.Version = t2.Version;
        t2.BackendHandle = gpu;
        return gpu.Id;
    }

    ShaderProgram? ProgramFor(EngineMaterial material)
    {
        string name = material.Shader;
        if (name == EngineShader.DefaultName) return null;
        if (_shaders.TryGetValue(name, out var program)) return program;
        var source = EngineShader.Find(name)?.FragmentSource;
        if (source == null)
        {
            Log.Warning($"Shader '{name}' is not registered; drawing with the default");
            _shaders[name] = null;
            return null;
        }
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, source);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; drawing with the default");
            _shaders[name] = null;
            return null;
        }
        return _shaders[name] = new ShaderProgram(shader);
    }

    ShaderProgram? MaskedProgram()
    {
        if (_masked != null || _maskedFailed) return _masked;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, MaskedSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The shape mask shader did not compile; masks clip to their bounds only");
            _maskedFailed = true;
            return null;
        }
        return _masked = new ShaderProgram(shader);
    }

    void SetMask(ShaderProgram program, MaskShape mask, int frameHeight)
    {
        var shader = program.Shader;
        var a = mask.Area;
        Raylib_cs.Raylib.SetShaderValue(shader, program.Location("_MaskArea"), new System.Numerics.Vector4(a.X, frameHeight - (a.Y + a.W), a.Z, a.W), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, program.Location("_MaskUv"), mask.Uv, ShaderUniformDataType.Vec4);
        var t = mask.Texture;
        uint id = Upload(t);
        Raylib_cs.Raylib.SetShaderValueTexture(shader, program.Location("_MaskTex"), new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    void SetUniforms(ShaderProgram program, EngineMaterial m, EngineTexture texture, int width, int height, float time)
    {
        var shader = program.Shader;
        if (program.Location("_ScreenParams") is var sp and >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, sp, new System.Numerics.Vector4(width, height, 1f / width, 1f / height), ShaderUniformDataType.Vec4);
        if (program.Location("_MainTex_TexelSize") is var ts and >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, ts, new System.Numerics.Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height), ShaderUniformDataType.Vec4);
        if (program.TimeLocation == -2) program.TimeLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_Time");
        if (program.TimeLocation >= 0)
            Raylib_cs.Raylib.SetShaderValue(shader, program.TimeLocation, time, ShaderUniformDataType.Float);
        foreach (var (name, value) in m.FloatTable)
            if (program.Location(name) is var loc and >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        foreach (var (name, c) in m.ColorTable)
            if (program.Location(name) is var loc and >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        foreach (var (name, v) in m.VectorTable)
            if (program.Location(name) is var loc and >= 0) Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
        BindTextureSlots(program, m);
    }

    readonly List<uint> _slotUnits = new();

    /// <summary>
    /// Binds every sampler the shader declares: the material's texture, or the shader's default for an empty
    /// slot; an unbound sampler would read whatever an earlier draw left on its unit. rlgl hands out units
    /// 1, 2, ... to distinct textures in the order they are registered and forgets them after each draw,
    /// and it skips the uniform of a texture already registered, so the unit is set here for every slot.
    /// </summary>
    void BindTextureSlots(ShaderProgram program, EngineMaterial m)
    {
        if (EngineShader.Find(m.Shader) is not { TextureSlots.Count: > 0 } declared) return;
        _slotUnits.Clear();
        foreach (var slot in declared.TextureSlots)
        {
            if (program.Location(slot) is not (var loc and >= 0)) continue;
            uint id = Upload(declared.SlotTexture(m, slot));
            if (id == 0) id = Rlgl.GetTextureIdDefault();
            int unit = _slotUnits.IndexOf(id);
            if (unit < 0)
            {
                Rlgl.SetUniformSampler(loc, id);
                _slotUnits.Add(id);
                unit = _slotUnits.Count - 1;
            }
            Raylib_cs.Raylib.SetShaderValue(program.Shader, loc, unit + 1, ShaderUniformDataType.Sampler2D);
        }
    }

    void FreeReleased()
    {
        while (EngineTexture.TryTakeReleasedHandle(out var handle))
            if (handle is GpuTexture g && g.Id != 0 && ReferenceEquals(g.Owner, this)) Rlgl.UnloadTexture(g.Id);
    }

    public void Dispose()
    {
        FreeReleased();
        foreach (var p in _shaders.Values)
            if (p != null) Raylib_cs.Raylib.UnloadShader(p.Shader);
        _shaders.Clear();
        if (_masked != null) Raylib_cs.Raylib.UnloadShader(_masked.Shader);
        _masked = null;
    }
}
