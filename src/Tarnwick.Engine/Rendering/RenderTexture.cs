using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A texture that can be drawn into and read back: RGBA 8 bits per channel, no depth, bilinear. Drawing
/// (draw lists, blits, clears) happens on the CPU into its pixels, so it works the same with and without
/// a window; the backend uploads the result like any texture when it is shown.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    /// <summary>One host's read target and its pool of temporaries: hosts side by side never trade textures.</summary>
    sealed class Kept
    {
        public readonly List<RenderTexture> Pool = new();
        public RenderTexture? Active;
    }

    static readonly PerHost<Kept?> States = new();
    static Kept S => States.Value ??= new Kept();
    static List<RenderTexture> Pool => S.Pool;

    public RenderTexture(int width, int height, string name = "") : base(width, height, null, name) { }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from; null reads nothing.</summary>
    public static RenderTexture? Active { get => S.Active; set => S.Active = value; }

    /// <summary>A cleared render texture of the size, from a pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        var pool = Pool;
        lock (pool)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                var rt = pool[i];
                if (rt.Width != width || rt.Height != height || !rt.IsAlive) continue;
                pool.RemoveAt(i);
                rt.Clear(Color32.Clear);
                return rt;
            }
        }
        return new RenderTexture(width, height, "Temporary");
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is not { IsAlive: true }) return;
        var kept = S;
        if (kept.Active == rt) kept.Active = null;
        lock (kept.Pool) if (!kept.Pool.Contains(rt)) kept.Pool.Add(rt);
    }

    public void Clear(Color32 color)
    {
        Fill(color);
        Apply();
    }

    /// <summary>Draws a draw list (built for this texture's size) over the current pixels.</summary>
    public void Draw(DrawList list)
    {
        SoftwareRasterizer.Draw(list, this);
        Apply();
    }
}
