using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using NetClient;

namespace Tarnwick.Bench.Net;

/// <summary>
/// Frames with 1 KiB bodies, cut into chunks of random sizes, through the codec, against a plain copy
/// of the same chunks into a buffer of the same size. Goal: at least a quarter of the copy's speed, and
/// one allocation per body (MemoryDiagnoser shows the bytes per run: 4,000 bodies of 1 KiB).
/// </summary>
[MemoryDiagnoser]
public class FrameCodecBenchmarks
{
    const int FrameCount = 4000;
    const int BodySize = 1024;

    byte[][] _chunks = null!;
    byte[] _copyTarget = null!;
    ReveiveByteBuffer _codec = null!;
    long _checksum;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        var stream = new byte[FrameCount * (BodySize + 8)];
        for (int i = 0; i < FrameCount; i++)
        {
            var frame = stream.AsSpan(i * (BodySize + 8), BodySize + 8);
            BinaryPrimitives.WriteInt32BigEndian(frame, BodySize);
            BinaryPrimitives.WriteInt32BigEndian(frame[4..], i);
            rng.NextBytes(frame[8..]);
        }
        var chunks = new List<byte[]>();
        for (int at = 0; at < stream.Length;)
        {
            int n = Math.Min(stream.Length - at, rng.Next(1, 4 * (BodySize + 8)));
            chunks.Add(stream[at..(at + n)]);
            at += n;
        }
        _chunks = [.. chunks];
        _copyTarget = new byte[ReveiveByteBufferSize];
        _codec = new ReveiveByteBuffer(ReveiveByteBufferSize, (id, body) => _checksum += id + body.Length);
    }

    const int ReveiveByteBufferSize = 4194304;

    // Each chunk lands in the buffer as the codec's would; the buffer starts over when it is full.
    [Benchmark(Baseline = true)]
    public int CopyOnly()
    {
        int held = 0;
        foreach (var chunk in _chunks)
        {
            if (held + chunk.Length > _copyTarget.Length) held = 0;
            Buffer.BlockCopy(chunk, 0, _copyTarget, held, chunk.Length);
            held += chunk.Length;
        }
        return held;
    }

    [Benchmark]
    public long Codec()
    {
        foreach (var chunk in _chunks) _codec.OnRead(chunk, chunk.Length);
        return _checksum;
    }
}
