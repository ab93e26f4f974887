namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>Instance members, overloads, optional and params arguments, a static property.</summary>
public class Counter
{
    public Counter() { }
    public Counter(int start) => Count = start;
    /// <summary>
    /// With the start left out, Count becomes 1 here but stays 0 in the parameterless constructor,
    /// so the result shows which one ran.
    /// </summary>
    public Counter(string name, int start = 1) { Name = name; Count = start; }

    static readonly AsyncLocal<int> MadeSoFar = new();

    /// <summary>Counted per test (and what it runs), so tests side by side count their own.</summary>
    public static int Made { get => MadeSoFar.Value; set => MadeSoFar.Value = value; }
    public const int Limit = 99;

    public int Count { get; set; }
    public string Name = "counter";
    public Mood Mood { get; set; } = Mood.Calm;

    public int Step() => ++Count;
    public int Step(int by) => Count += by;
    public string Step(string label) => label + Count;
    public int Sum(int first, params int[] rest) => first + rest.Sum();
    public string Greet(string who = "you", int times = 2) => string.Concat(Enumerable.Repeat("hi " + who + ";", times));
    /// <summary>
    /// The overloads are told apart by their results: 5 gives 2.5 here and 2 as an int.
    /// </summary>
    public double Half(double v) => v / 2;
    public int Half(int v) => v / 2;
    public void Watch(Action<int> onChange) => onChange(Count);
    public int Apply(Func<int, int> f) => f(Count);
}
