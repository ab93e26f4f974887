using System.Buffers.Binary;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using StbImageSharp;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Bench.Imaging;

/// <summary>
/// Decoding a 2048x2048 RGBA PNG to RGBA pixels: our own decoder (what <see cref="ImageDecoder"/> uses for PNG)
/// against StbImageSharp (what it uses for the other formats). Two files of the same picture (a smooth photo-like
/// gradient with noise): one as our packer writes atlas pages (filter "Up" on every row), one as common encoders
/// write photos (filter "Paeth"). PNG stays with whichever is faster.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    const int Size = 2048;

    [Params("up", "paeth")]
    public string Filter { get; set; } = "up";

    byte[] _png = [];

    [GlobalSetup]
    public void Setup()
    {
        var rgba = Picture();
        _png = Filter == "up" ? PngEncoder.Encode(Size, Size, rgba) : PaethPng(rgba);
        var ours = PngDecoder.Decode(_png);
        var theirs = ImageResult.FromMemory(_png, ColorComponents.RedGreenBlueAlpha);
        if (!ours.Rgba.AsSpan().SequenceEqual(rgba) || !theirs.Data.AsSpan().SequenceEqual(rgba))
            throw new InvalidOperationException("a decoder does not give back the picture");
    }

    [Benchmark(Baseline = true)]
    public int Ours() => PngDecoder.Decode(_png).Rgba.Length;

    [Benchmark]
    public int StbImageSharp() => ImageResult.FromMemory(_png, ColorComponents.RedGreenBlueAlpha).Data.Length;

    static byte[] Picture()
    {
        var rgba = new byte[Size * Size * 4];
        var random = new Random(7);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int o = (y * Size + x) * 4, noise = random.Next(8);
                rgba[o] = (byte)((x >> 3) + noise);
                rgba[o + 1] = (byte)((y >> 3) + noise);
                rgba[o + 2] = (byte)(((x + y) >> 4) + noise);
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    /// <summary>The same pixels with the Paeth filter on every row.</summary>
    static byte[] PaethPng(byte[] rgba)
    {
        var up = PngEncoder.Encode(Size, Size, rgba);
        int stride = Size * 4;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = 0; y < Size; y++)
            {
                row[0] = 4;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? rgba[y * stride + i - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i + 1] = (byte)(rgba[y * stride + i] - (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
                }
                z.Write(row);
            }
        }
        // Signature and header from our own file, then the new image data.
        var output = new MemoryStream();
        output.Write(up, 0, 8 + 25);
        var data = raw.ToArray();
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write("IDAT"u8);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute("IDAT"u8, data));
        output.Write(word);
        output.Write(up, up.Length - 12, 12);
        return output.ToArray();
    }
}
