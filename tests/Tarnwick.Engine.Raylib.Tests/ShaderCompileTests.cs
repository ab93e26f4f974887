using Raylib_cs;
using Tarnwick.Engine.Rendering;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

public class ShaderCompileTests
{
    // ./test runs the tests under Xvfb; without any display there is no GL context to compile in.
    [WindowFact]
    public void Every_built_in_shader_compiles_on_the_window_gl()
    {
        BuiltinShaders.EnsureRegistered();
        using var backend = new RaylibBackend(64, 64, "shaders");
        var failed = new List<string>();
        foreach (var shader in Tarnwick.Engine.Rendering.Shader.Registered)
        {
            if (shader.FragmentSource == null) continue;
            var compiled = Raylib_cs.Raylib.LoadShaderFromMemory(null, shader.FragmentSource);
            if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault()) failed.Add(shader.Name);
            else Raylib_cs.Raylib.UnloadShader(compiled);
        }
        Assert.Empty(failed);
    }
}
