/*
 * Feeds generated byte streams to ReveiveByteBuffer in chunks of random size and compares the
 * frames that come out with those that went in. One test uses valid streams, one damages a single
 * length field, and one sends noise and checks only the limits. Frames, damage and cuts all draw
 * from one seeded Random, so adding, removing or reordering a draw changes the stream that a seed
 * stands for.
 */
using NetClient;

namespace Tarnwick.Game.Tests.Net;

/// <summary>Random streams with fixed seeds: any failure replays exactly.</summary>
public class ReveiveByteBufferRandomTests
{
    static (int Id, byte[] Body)[] RandomFrames(Random rng, int count, int maxBody) =>
        Enumerable.Range(0, count).Select(_ =>
        {
            // The upper bound of Next is exclusive, so the + 1 lets a body reach maxBody; empty
            // bodies occur too.
            var body = new byte[rng.Next(maxBody + 1)];
            rng.NextBytes(body);
            return (rng.Next(int.MinValue, int.MaxValue), body);
        }).ToArray();

    static IEnumerable<byte[]> RandomChunks(Random rng, byte[] stream)
    {
        for (int at = 0; at < stream.Length;)
        {
            // About a quarter of the chunks have 1 to 8 bytes, which often cuts inside the 8-byte
            // header, and the others have up to 2999 and can span several frames. Min trims the
            // last chunk to what is left.
            int n = Math.Min(stream.Length - at, rng.Next(4) == 0 ? rng.Next(1, 9) : rng.Next(1, 3000));
            yield return stream[at..(at + n)];
            at += n;
        }
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void A_valid_stream_cut_at_random_yields_exactly_its_frames(int seed)
    {
        var rng = new Random(seed);
        var frames = RandomFrames(rng, 400, 1200);
        var stream = Frames.Concat(frames.Select(f => Frames.Of(f.Id, f.Body)).ToArray());
        var got = new List<(int Id, byte[] Body)>();
        var codec = new ReveiveByteBuffer(4096, (id, body) => got.Add((id, body)));
        foreach (var chunk in RandomChunks(rng, stream))
            Assert.True(codec.OnRead(chunk, chunk.Length));
        Assert.Equal(frames.Length, got.Count);
        for (int i = 0; i < frames.Length; i++)
        {
            Assert.Equal(frames[i].Id, got[i].Id);
            Assert.Equal(frames[i].Body, got[i].Body);
        }
    }

    // A length field overwritten with a negative or out-of-range value: the chunk that carries it is
    // rejected, and what came before it is exactly the frames sent ahead of the damaged one.
    [Theory]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void A_damaged_length_field_is_caught_and_nothing_false_gets_out(int seed)
    {
        using var log = new LogCapture();
        var rng = new Random(seed);
        var frames = RandomFrames(rng, 60, 300);
        // This index is also the number of frames ahead of the damaged one, so it is the count
        // expected at the end; 0 means nothing may come out.
        int damaged = rng.Next(frames.Length);
        var parts = frames.Select(f => Frames.Of(f.Id, f.Body)).ToArray();
        // Picks any negative number, exactly -1, or one of the three values from int.MaxValue - 3
        // to int.MaxValue - 1, where adding the 4 bytes of the id would overflow an int.
        int bad = rng.Next(3) switch { 0 => rng.Next(int.MinValue, 0), 1 => -1, _ => rng.Next(int.MaxValue - 3, int.MaxValue) };
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(parts[damaged], bad);
        var got = new List<(int Id, byte[] Body)>();
        var codec = new ReveiveByteBuffer(4096, (id, body) => got.Add((id, body)));
        bool rejected = false;
        foreach (var chunk in RandomChunks(rng, Frames.Concat(parts)))
            if (!codec.OnRead(chunk, chunk.Length)) { rejected = true; break; }   // the client stops reading here
        Assert.True(rejected);
        Assert.Equal(damaged, got.Count);
        for (int i = 0; i < damaged; i++)
            Assert.Equal(frames[i].Body, got[i].Body);
    }

    [Theory]
    [InlineData(21)] [InlineData(22)] [InlineData(23)]
    public void Random_garbage_never_breaks_the_codec(int seed)
    {
        using var log = new LogCapture();
        var rng = new Random(seed);
        var garbage = new byte[200_000];
        rng.NextBytes(garbage);
        // Sprinkle small length fields so that some frames parse and the buffer fills and empties.
        for (int i = 0; i < 2000; i++)
            garbage[rng.Next(garbage.Length)] = 0;
        // A frame must fit in 512 bytes with its 8-byte header, so no body may exceed 504.
        var codec = new ReveiveByteBuffer(512, (_, body) => Assert.True(body.Length <= 512 - 8));
        foreach (var chunk in RandomChunks(rng, garbage))
        {
            // The result is ignored on purpose: noise may be rejected, and the codec must keep its
            // held bytes in range when it is fed again afterwards.
            codec.OnRead(chunk, chunk.Length);
            Assert.InRange(codec.HeldBytes, 0, 512);
        }
    }
}
