using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Assets;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>What the patch window shows through a real boot: its progress, its failure boxes and their retry.</summary>
public class PatchWindowBootTests
{
    static Text Tips => BootProbe.Window!.Transform.Find("UIWindow/Slider/txt_tips")!.SceneObject.GetComponent<Text>()!;
    static Slider Bar => BootProbe.Window!.Transform.Find("UIWindow/Slider")!.SceneObject.GetComponent<Slider>()!;

    /// <summary>Random (so incompressible) bytes in a folder of their own, so they make a bundle of about that size.</summary>
    static void Data(BootFixture f, string folder, int kibibytes)
    {
        var bytes = new byte[kibibytes * 1024];
        new Random(kibibytes).NextBytes(bytes);
        string dir = Path.Combine(f.ContentRoot, "Assets", "AssetsPackage", "Data", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, folder + ".bytes"), bytes);
    }

    static string BundleOf(Tarnwick.Platform.Assets.Packing.PackageBuildResult build, string folder) =>
        build.Manifest.Bundles.Single(b => b.FileName.Contains(folder.ToLowerInvariant(), StringComparison.OrdinalIgnoreCase)).FileName;

    /// <summary>Presses and, a frame later, lets go of the left button over an object, through the backend's pointer.</summary>
    sealed class Tap(EngineHost host, RectTransform target)
    {
        int _frame;

        public bool Done => _frame > 1;

        public void Step()
        {
            var backend = (HeadlessBackend)host.Backend;
            var c = target.GetWorldCorners();
            var at = ScreenSpace.ToWindow(new((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2), host.ScreenState.Height);
            bool down = _frame == 0;
            backend.Enqueue(i => { i.MousePosition = at; i.SetButton(MouseButton.Left, down); });
            _frame++;
        }
    }

    [Fact]
    public async Task The_window_shows_the_progress_then_a_failure_box_whose_ok_retries_the_download()
    {
        await using var f = await BootFixture.StartAsync();
        Data(f, "DataA", 500);
        Data(f, "DataB", 760);
        Data(f, "DataC", 760);
        var build = f.Build();
        string scripts = build.Manifest.Bundles.Single(b => b.Tags.Contains("LuaScript")).FileName;
        string a = BundleOf(build, "DataA"), b = BundleOf(build, "DataB"), c = BundleOf(build, "DataC");
        // Only the first data bundle comes at first: one file of four, half a megabyte of two.
        foreach (var held in new[] { scripts, b, c }) f.Cdn.Faults.Add(CdnFault.Hold(BootFixture.CdnPath + "/" + held));
        string bFile = Path.Combine(f.CdnFolder, b);
        byte[] bBytes = File.ReadAllBytes(bFile);

        string? progress = null, boxText = null, boxButton = null, tipsAfterOk = null;
        bool hiddenAfterOk = false;
        float slider = -1;
        int boxesAtFailure = 0;
        Tap? ok = null;
        var run = f.Run(host =>
        {
            if (progress == null)
            {
                if (Tips.Value != "0.5MB/2.0MB" || Bar.Value != 0.25f) return false;
                progress = Tips.Value;
                slider = Bar.Value;
                // The next data bundle's bytes no longer match the manifest: its download fails.
                var broken = (byte[])bBytes.Clone();
                broken[broken.Length / 2] ^= 0xFF;
                File.WriteAllBytes(bFile, broken);
                f.Cdn.Faults.Clear();
                return false;
            }
            if (ok == null)
            {
                if (BootProbe.OpenBox is not { } box) return false;
                boxText = box.Content;
                boxButton = box.ButtonText;
                boxesAtFailure = BootProbe.Window!.MessageBoxes.Count(x => x.ActiveSelf);
                File.WriteAllBytes(bFile, bBytes);
                ok = new Tap(host, (RectTransform)box.CloneObject!.Transform.Find("btn_ok")!);
            }
            if (!ok.Done)
            {
                ok.Step();
                return false;
            }
            if (tipsAfterOk == null)
            {
                // The frame after the button went up.
                tipsAfterOk = Tips.Value;
                hiddenAfterOk = BootProbe.Window!.MessageBoxes.All(x => !x.ActiveSelf);
            }
            return f.Messages.Contains("e2e:update:3");
        }, maxSeconds: 60);

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.Equal("0.5MB/2.0MB", progress);
        Assert.Equal(0.25f, slider);
        Assert.Equal("下载资源失败：" + b + "，请检查网络后重试。", boxText);
        Assert.Equal("确定", boxButton);
        Assert.Equal(1, boxesAtFailure);
        // The OK went through the pointer: the box is hidden and the download step ran again.
        Assert.NotNull(tipsAfterOk);
        Assert.True(hiddenAfterOk);
        Assert.Single(f.Messages, m => m == "e2e:init:nil:true:-1");
        Assert.Equal(2, f.Messages.Count(m => m == "正在检查需要下载的资源…"));
    }
}
