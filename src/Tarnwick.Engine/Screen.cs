namespace Tarnwick.Engine;

/// <summary>The window (or the headless surface) in pixels, and the safe area inside it.</summary>
public static class Screen
{
    static ScreenState S => EngineHost.Current?.ScreenState ?? ScreenState.Default;

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>The part of the screen free of insets, y from the bottom; the whole window unless insets are simulated.</summary>
    public static Rect SafeArea => S.SafeArea;
}

public sealed class ScreenState
{
    internal static readonly ScreenState Default = new();

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Simulated insets (left, top, right, bottom) in pixels, from the settings.</summary>
    public (int Left, int Top, int Right, int Bottom) Insets { get; set; }

    public Rect SafeArea => new(Insets.Left, Insets.Bottom,
        Math.Max(0, Width - Insets.Left - Insets.Right), Math.Max(0, Height - Insets.Top - Insets.Bottom));
}
