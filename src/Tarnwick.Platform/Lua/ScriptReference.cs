using System.Runtime.CompilerServices;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A .NET handle on a Lua table or function, held in the Lua registry until disposed (or collected by .NET).
/// Two references to the same Lua value are equal and hash alike, so the same table passed twice is one key
/// of a .NET dictionary.
/// </summary>
public abstract class ScriptReference : IDisposable, IEquatable<ScriptReference>
{
    readonly IntPtr _identity;

    private protected ScriptReference(LuaRuntime runtime, int reference, IntPtr identity)
    {
        Runtime = runtime;
        Reference = reference;
        _identity = identity;
    }

    ~ScriptReference()
    {
        if (!IsDisposed) Runtime.ReleaseLater(Reference);
    }

    /// <summary>The runtime the value lives in.</summary>
    public LuaRuntime Runtime { get; }

    internal int Reference { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Runtime.Release(Reference);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts a use of the value: checks the reference and the runtime; the use ends when the scope is disposed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected LuaScope Enter(bool restore = true)
    {
        if (IsDisposed) RefuseDisposed();
        return Runtime.Enter(restore);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void RefuseDisposed() => throw new ObjectDisposedException(GetType().Name, "This script reference has been disposed.");

    private protected void Push(KeraLua.Lua l) => l.RawGetInteger(KeraLua.LuaRegistry.Index, Reference);

    public bool Equals(ScriptReference? other) =>
        other is not null && ReferenceEquals(other.Runtime, Runtime) && other._identity == _identity;

    public override bool Equals(object? obj) => Equals(obj as ScriptReference);

    public override int GetHashCode() => _identity.GetHashCode();

    public static bool operator ==(ScriptReference? a, ScriptReference? b) => a?.Equals(b) ?? b is null;

    public static bool operator !=(ScriptReference? a, ScriptReference? b) => !(a == b);
}
