/*
 * Gives scripts a static class to call with each kind of value, so a test can compare what .NET
 * received with what the script got back. The typed methods share one path: Keep stores the
 * argument in Last and returns it unchanged. The remaining members supply fixed results, a failure
 * after allocation, and a Hook that a test sets and a script fires through RunHook. That state
 * lives in AsyncLocal fields, so a value set inside an awaited async method does not flow back to
 * its caller.
 */
namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>Takes one value of each kind from a script and hands it back, remembering what .NET received.</summary>
public static class Probe
{
    // Each test (and what it runs) has its own: tests side by side never see each other's values.
    static readonly AsyncLocal<object?> LastSeen = new();
    static readonly AsyncLocal<bool> FinallySeen = new();
    static readonly AsyncLocal<Action?> Hooks = new();

    public static object? Last { get => LastSeen.Value; set => LastSeen.Value = value; }
    public static bool FinallyRan { get => FinallySeen.Value; set => FinallySeen.Value = value; }
    public static Action? Hook { get => Hooks.Value; set => Hooks.Value = value; }

    public static bool Bool(bool v) => Keep(v);
    public static sbyte SByte(sbyte v) => Keep(v);
    public static byte Byte(byte v) => Keep(v);
    public static short Int16(short v) => Keep(v);
    public static ushort UInt16(ushort v) => Keep(v);
    public static int Int32(int v) => Keep(v);
    public static uint UInt32(uint v) => Keep(v);
    public static long Int64(long v) => Keep(v);
    public static ulong UInt64(ulong v) => Keep(v);
    public static float Single(float v) => Keep(v);
    public static double Double(double v) => Keep(v);
    public static decimal Decimal(decimal v) => Keep(v);
    public static char Char(char v) => Keep(v);
    public static string? String(string? v) => Keep(v);
    public static byte[]? Bytes(byte[]? v) => Keep(v);
    public static Mood Mood(Mood v) => Keep(v);
    public static int? NullableInt(int? v) => Keep(v);
    public static object? Object(object? v) => Keep(v);
    public static int[]? IntArray(int[]? v) => Keep(v);
    public static List<string>? StringList(List<string>? v) => Keep(v);
    public static Dictionary<string, int>? Dict(Dictionary<string, int>? v) => Keep(v);
    public static Point? Record(Point? v) => Keep(v);

    /// <summary>
    /// Last holds the value boxed under its .NET type, so a byte 5 stays a byte and not an int; an
    /// int? without a value is kept as null.
    /// </summary>
    static T Keep<T>(T v)
    {
        Last = v;
        return v;
    }

    public static byte[] AllBytes() => Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    public static int Add(int a, int b) => a + b;

    /// <summary>Allocates, then fails: the failure must reach the script with the finally block run.</summary>
    public static int ThrowAfterAllocating(int n)
    {
        // With n = 3 the message reads "refused after 3 strings", which shows the whole loop ran;
        // zero or less gives 0. Nothing here sets FinallyRan back to false.
        try
        {
            var junk = new List<string>();
            for (int i = 0; i < n; i++) junk.Add(new string('x', 64));
            throw new InvalidOperationException("refused after " + junk.Count + " strings");
        }
        finally { FinallyRan = true; }
    }

    /// <summary>
    /// Does nothing while no hook is set; an exception from the hook passes on to the caller.
    /// </summary>
    public static void RunHook() => Hook?.Invoke();

    public static Type TypeOfProbe() => typeof(Probe);

    public static FileInfo SomeFile() => new("/tmp/none");

    public static Hidden MakeHidden() => new();

    public static (int, string) Pair() => (7, "seven");

    public static List<int> Numbers() => [10, 20, 30];
}
