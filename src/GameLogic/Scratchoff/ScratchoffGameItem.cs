using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>
/// One scratch cell: a prize under an opaque mask. While the pointer is held over the mask a round brush
/// erases it, and the cell counts the erased texels so the scripts can ask how much is cleared. The scripts
/// decide when the cell is done and call the reveal; the cell itself never locks.
/// </summary>
public class ScratchoffGameItem : Component
{
    const float RevealSeconds = 0.2f;

    public RawImage? Img_mask;
    public Image? ImgReward;
    public Text? LabNum;
    public Text? LabRewardAmoun;
    public Image? ImgIcon;
    public SceneObject? ObjMaxReward;
    public SceneObject? ObjOrdinary;
    public int brushSize = 30;

    internal Texture2D? maskTexture;
    internal Canvas? Canvas;
    internal float _maxPixel;
    internal float _currentPixel;
    internal ScratchoffGameItemData _data;

    /// <summary>Fills the cell; call it before the cell's first frame, which copies the mask it shows.</summary>
    public void SetData(ScratchoffGameItemData v)
    {
        Shown.SetActive(ImgReward, v.IsMaxReward || v.IsReward);
        Shown.SetActive(ObjMaxReward, false);
        Shown.SetActive(ObjOrdinary, true);
        if (v.Icon != null)
        {
            if (IsAliveObject(ImgIcon)) ImgIcon!.Sprite = v.Icon;
            Shown.SetActive(LabNum, false);
        }
        else
        {
            if (IsAliveObject(LabNum)) LabNum!.Value = Shown.Number(v.RewardNum);
            Shown.SetActive(ImgIcon, false);
        }
        if (IsAliveObject(LabRewardAmoun)) LabRewardAmoun!.Value = Shown.Number(v.RewardAmount);
        if (IsAliveObject(Img_mask)) Img_mask!.Texture = v.ImgMask?.Texture;
        if (IsAliveObject(ImgReward)) ImgReward!.Color = ImgReward.Color with { A = 0 };
        _data = v;
    }

    /// <summary>The share of the mask erased so far (0 for a cell without a mask).</summary>
    public float GetRatio() => _maxPixel > 0 ? _currentPixel / _maxPixel : 0f;

    /// <summary>More than half of the mask is erased (exactly half is not).</summary>
    public bool IsComplete() => GetRatio() > 0.5f;

    /// <summary>The reveal: the prize fades in, and the top-prize marker shows for a top prize.</summary>
    public void UpDateState()
    {
        if (IsAliveObject(ImgReward)) ImgReward!.FadeTo(1f, RevealSeconds);
        if (_data.IsMaxReward) Shown.SetActive(ObjMaxReward, true);
    }

    protected override void Start()
    {
        if (!IsAliveObject(Img_mask)) return;
        var mask = Img_mask!;
        var size = mask.RectTransform.Rect.Size;
        if (mask.Texture is Texture2D source && source.IsAlive)
        {
            var copy = ResizeTextureGPU(source, (int)size.X, (int)size.Y);
            if (copy != null)
            {
                maskTexture = copy;
                mask.Texture = copy;
            }
        }
        Canvas = mask.RectTransform.Canvas;
    }

    protected override void Update()
    {
        var host = SceneObject.Host;
        if (!host.Backend.Input.IsDown(Tarnwick.Engine.Backend.MouseButton.Left) || !IsAliveObject(Img_mask)) return;
        var screen = ScreenSpace.PointerOf(host);
        if (Img_mask!.RectTransform.ScreenPointToLocalPoint(screen, out var local)) Draw(local, screen);
    }

    protected override void OnDestroy()
    {
        // The erasable copy belongs to the cell.
        if (maskTexture != null) Destroy(maskTexture);
        maskTexture = null;
    }

    /// <summary>A scaled copy of <paramref name="source"/>, drawn and read back through a temporary target; null for an empty size.</summary>
    internal Texture2D? ResizeTextureGPU(Texture2D source, int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) return null;
        var target = RenderTexture.GetTemporary(newWidth, newHeight);
        Graphics.Blit(source, target);
        var copy = new Texture2D(newWidth, newHeight, name: "ScratchMask");
        RenderTexture.Active = target;
        copy.ReadPixels(new Rect(0, 0, newWidth, newHeight), 0, 0);
        copy.Apply();
        _maxPixel = (float)newWidth * newHeight;
        RenderTexture.Active = null;
        RenderTexture.ReleaseTemporary(target);
        return copy;
    }

    /// <summary>Erases under a point of the mask's rectangle (from its pivot, expected at the centre).</summary>
    internal void Draw(Vector2 local, Vector2 screen)
    {
        if (maskTexture == null || !Img_mask!.RectTransform.ContainsScreenPoint(screen)) return;
        var size = Img_mask.RectTransform.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        int px = (int)((local.X + size.X * 0.5f) / size.X * maskTexture.Width);
        int py = (int)((local.Y + size.Y * 0.5f) / size.Y * maskTexture.Height);
        DrawCircle(px, py);
    }

    /// <summary>
    /// Erases the disc of <see cref="brushSize"/> around texel (px, py), y counted from the bottom row, and
    /// counts each texel the first time it goes; one upload afterwards.
    /// </summary>
    internal void DrawCircle(int px, int py)
    {
        var tex = maskTexture;
        if (tex == null) return;
        int r = brushSize, w = tex.Width, h = tex.Height;
        var pixels = tex.Pixels;
        for (int dy = -r; dy < r; dy++)
            for (int dx = -r; dx < r; dx++)
            {
                if (dx * dx + dy * dy > r * r) continue;
                int x = px + dx, y = py + dy;
                if (x < 0 || x >= w || y < 0 || y >= h) continue;
                // Texture rows count from the top.
                int i = ((h - 1 - y) * w + x) * 4;
                if (pixels[i + 3] == 0) continue;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 0;
                _currentPixel++;
            }
        tex.Apply();
    }
}
