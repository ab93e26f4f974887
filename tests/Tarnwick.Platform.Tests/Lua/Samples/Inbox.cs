using System.Collections;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>Keeps what scripts hand to .NET: references, delegates and routines.</summary>
public static class Inbox
{
    static readonly AsyncLocal<List<object?>?> Kept = new();

    /// <summary>What the calling test's scripts handed over; tests side by side each have their own.</summary>
    public static List<object?> Items => Kept.Value ??= [];

    public static void Put(object? item) => Items.Add(item);
    public static void PutTable(ScriptTable? t) => Items.Add(t);
    public static void PutFunction(ScriptFunction? f) => Items.Add(f);
    public static void PutRoutine(IEnumerator routine) => Items.Add(routine);
    public static void PutAction(Action<int> action) => Items.Add(action);
    public static void PutFunc(Func<int, string> func) => Items.Add(func);
}
