using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Testing;

/// <summary>
/// A frame as pixels: a draw list drawn by the engine's software rasterizer over the list's clear colour,
/// the picture the window would show. Pixels are window pixels (origin at the upper left, y down).
/// <see cref="Save"/> writes it to .build/screens/NAME.png for a person to look at.
/// </summary>
public sealed class ScreenPicture
{
    readonly Texture2D _pixels;

    ScreenPicture(Texture2D pixels) => _pixels = pixels;

    public int Width => _pixels.Width;
    public int Height => _pixels.Height;

    /// <summary>The last frame the host's UI drew.</summary>
    public static ScreenPicture Of(EngineHost host) => Of(UiSystem.Of(host).Frame);

    public static ScreenPicture Of(DrawList frame)
    {
        if (frame.Width <= 0 || frame.Height <= 0) throw new InvalidOperationException("no frame was drawn");
        var target = new Texture2D(frame.Width, frame.Height, null, "Screen picture");
        target.Fill(frame.ClearColor);
        SoftwareRasterizer.Draw(frame, target);
        return new ScreenPicture(target);
    }

    /// <summary>A picture read from a PNG (a window's screenshot, to compare with).</summary>
    public static ScreenPicture Load(string pngFile)
    {
        var png = ImageDecoder.Decode(File.ReadAllBytes(pngFile));
        return new ScreenPicture(new Texture2D(png.Width, png.Height, png.Rgba, Path.GetFileName(pngFile)));
    }

    public Color32 At(int x, int y) => _pixels.GetPixel32(x, y);

    /// <summary>The window pixels a rect transform covers, cut to the picture.</summary>
    public PixelRect RectOf(RectTransform rt) => PixelRect.Of(rt, Width, Height);

    /// <summary>Every pixel of a region, row by row.</summary>
    public IEnumerable<Color32> Pixels(PixelRect r)
    {
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
                yield return At(x, y);
    }

    /// <summary>How many pixels of the region differ from the other picture's by more than the tolerance in some channel.</summary>
    public int CountDifferent(ScreenPicture other, PixelRect r, int tolerance = 8)
    {
        int n = 0;
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
                if (Distance(At(x, y), other.At(x, y)) > tolerance) n++;
        return n;
    }

    /// <summary>A picture of where two pictures differ: red where they do, this picture dimmed where they do not.</summary>
    public ScreenPicture Difference(ScreenPicture other, int tolerance)
    {
        var d = new Texture2D(Width, Height, null, "Difference");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var a = At(x, y);
                d.SetPixel32(x, y, Distance(a, other.At(x, y)) > tolerance
                    ? new Color32(255, 0, 0)
                    : new Color32((byte)(a.R / 3), (byte)(a.G / 3), (byte)(a.B / 3)));
            }
        return new ScreenPicture(d);
    }

    /// <summary>The largest channel difference of two colours (alpha left out: the screen is opaque).</summary>
    public static int Distance(Color32 a, Color32 b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>The whole picture.</summary>
    public PixelRect All => new(0, 0, Width, Height);

    /// <summary>Writes the picture to .build/screens/NAME.png under the repository root and returns the path.</summary>
    public string Save(string name)
    {
        string folder = Path.Combine(RepositoryPaths.Root, ".build", "screens");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name + ".png");
        // Written beside and moved, so a person looking at the folder never opens half a file.
        string temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, PngEncoder.Encode(Width, Height, _pixels.Pixels));
        File.Move(temp, file, overwrite: true);
        return file;
    }
}

/// <summary>A rectangle of window pixels, [X0, X1) × [Y0, Y1).</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => Math.Max(0, X1 - X0);
    public int Height => Math.Max(0, Y1 - Y0);
    public int Area => Width * Height;

    /// <summary>The window pixels a rect transform covers on a window of that size, cut to the window.</summary>
    public static PixelRect Of(RectTransform rt, int width, int height)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var w = ScreenSpace.ToWindow(new Vector2(p.X, p.Y), height);
            x0 = MathF.Min(x0, w.X); x1 = MathF.Max(x1, w.X);
            y0 = MathF.Min(y0, w.Y); y1 = MathF.Max(y1, w.Y);
        }
        return new PixelRect((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x1), (int)MathF.Round(y1)).Within(width, height);
    }

    public PixelRect Within(int width, int height) =>
        new(Math.Clamp(X0, 0, width), Math.Clamp(Y0, 0, height), Math.Clamp(X1, 0, width), Math.Clamp(Y1, 0, height));

    /// <summary>The rectangle grown (or shrunk, when negative) by a margin on every side.</summary>
    public PixelRect Inflate(int margin) => new(X0 - margin, Y0 - margin, X1 + margin, Y1 + margin);

    public override string ToString() => $"({X0},{Y0})-({X1},{Y1})";
}
