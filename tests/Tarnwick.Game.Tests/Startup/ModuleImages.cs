/*
 * Emits a one-method assembly in memory with reflection emit and returns its bytes, so a test can
 * load a real image without compiling source. Entrance does nothing but push logText, call
 * Log.Info(string) and return.
 */
using System.Reflection;
using System.Reflection.Emit;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Startup;

/// <summary>Real module images made on the spot: a class GameLogicMain whose static Entrance logs a text.</summary>
static class ModuleImages
{
    public static byte[] WithEntrance(string assemblyName, string logText)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var type = module.DefineType("GameLogicMain", TypeAttributes.Public | TypeAttributes.Class);
        var entrance = type.DefineMethod("Entrance", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        var il = entrance.GetILGenerator();
        il.Emit(OpCodes.Ldstr, logText);
        il.Emit(OpCodes.Call, typeof(Log).GetMethod(nameof(Log.Info), [typeof(string)])!);
        il.Emit(OpCodes.Ret);
        // The type has to be completed before Save, which refuses a module that still holds an
        // unfinished type.
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
