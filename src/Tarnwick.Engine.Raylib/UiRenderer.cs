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
/// Draws a frame's draw list: its vertices go to the GPU in one upload (none when the list did not change),
/// then one draw per batch (texture, material and clip), the clip as a scissor, materials with a shader of
/// their own through that shader with their properties as uniforms. Textures are uploaded on first use and
/// again when their version changes; each sampler a batch uses gets a texture unit of its own.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly Dictionary<string, ShaderProgram?> _shaders = new(StringComparer.Ordinal);
    readonly QuadBuffer _quads = new();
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
        /// <summary>
        /// -2 means not looked up yet; it cannot be -1, because that is raylib's answer for a
        /// uniform the shader lacks.
        /// </summary>
        public int TimeLocation = -2;

        /// <summary>
        /// Caches the answer per name, including -1 for a missing uniform, so the driver is asked
        /// once for each name.
        /// </summary>
        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    public unsafe void Draw()
    {
        FreeReleased();
        var frame = Frame;
        DrawCalls = 0;
        if (frame == null || frame.BatchCount == 0) return;
        Rlgl.DrawRenderBatchActive(); // what raylib queued before the UI goes first
        _quads.Upload(frame);
        Rlgl.DisableBackfaceCulling(); // mirrored elements (negative scale) turn their quads around
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var clip = ClipRect.None;
        foreach (var batch in frame.Batches)
        {
            if (batch.Clip != clip)
            {
                // (these flush raylib's own batch, which leaves its buffers and no program bound)
                if (batch.Clip.Enabled) Raylib_cs.Raylib.BeginScissorMode(batch.Clip.X, batch.Clip.Y, batch.Clip.Width, batch.Clip.Height);
                else Raylib_cs.Raylib.EndScissorMode();
                clip = batch.Clip;
            }
            _quads.Begin();
            var program = ProgramFor(batch.Material);
            bool masked = false;
            if (program == null && batch.Mask != null && MaskedProgram() is { } m) { program = m; masked = true; }
            var shader = program?.Shader ?? new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Rlgl.EnableShader(shader.Id);
            SetStandardUniforms(shader, mvp);
            _nextUnit = 1;
            if (masked) SetMask(program!, batch.Mask!.Value, frame.Height);
            else if (program != null) SetUniforms(program, batch.Material, batch.Texture, frame.Width, frame.Height, frame.Time);
            BindTexture(0, batch.Texture);

            _quads.Draw(batch.FirstQuad, batch.QuadCount);
            DrawCalls++;
        }
        _quads.End();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        if (clip.Enabled) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What raylib's own drawing hands every shader: the transform, a white diffuse colour, texture0 on unit 0.</summary>
    static unsafe void SetStandardUniforms(RlShader shader, System.Numerics.Matrix4x4 mvp)
    {
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, mvp);
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        var white = System.Numerics.Vector4.One;
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int texture0 = shader.Locs[(int)ShaderLocationIndex.MapAlbedo], unit0 = 0;
        if (texture0 >= 0) Rlgl.SetUniform(texture0, &unit0, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    /// <summary>The next free texture unit of the batch being set up (unit 0 is texture0's).</summary>
    int _nextUnit = 1;

    /// <summary>
    /// Binds a texture to a unit, uploading it first; a missing texture (or one that is not on the GPU)
    /// binds raylib's white texture, so a sampler never reads whatever the last draw left on that unit.
    /// </summary>
    uint BindTexture(int unit, EngineTexture? texture)
    {
        Rlgl.ActiveTextureSlot(0); // uploads bind on the active unit: keep them off the units already set
        uint id = texture == null ? 0 : Upload(texture);
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        return id;
    }

    /// <summary>Points a sampler uniform at a fresh unit holding the texture.</summary>
    unsafe void BindSampler(int location, EngineTexture? texture)
    {
        int unit = _nextUnit++;
        BindTexture(unit, texture);
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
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

    /// <summary>
    /// Finds or compiles the program for a material's shader; null means raylib's default shader.
    /// </summary>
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
        // When compiling fails raylib may hand back its default shader instead of id 0, so both
        // count as failure. The null passed as vertex source selects raylib's default vertex
        // shader.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; drawing with the default");
            _shaders[name] = null;
            return null;
        }
        return _shaders[name] = new ShaderProgram(shader);
    }

    /// <summary>
    /// Compiled when the first masked batch needs it, and tried only once.
    /// </summary>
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
        if (program.Location("_MaskTex") is var loc and >= 0) BindSampler(loc, mask.Texture);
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

    /// <summary>
    /// Binds every sampler the shader declares to a unit of its own: the material's texture, or the shader's
    /// default for an empty slot; an unbound sampler would read whatever an earlier draw left on its unit.
    /// </summary>
    void BindTextureSlots(ShaderProgram program, EngineMaterial m)
    {
        if (EngineShader.Find(m.Shader) is not { TextureSlots.Count: > 0 } declared) return;
        foreach (var slot in declared.TextureSlots)
            if (program.Location(slot) is var loc and >= 0) BindSampler(loc, declared.SlotTexture(m, slot));
    }

    void FreeReleased()
    {
        // an id from an earlier window's context may name another texture in this one: leave it be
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
        _quads.Dispose();
    }
}
