/*
 * Pins down how ReveiveByteBuffer turns a byte stream into messages, with streams built by Frames
 * and received messages collected in a list. OnRead takes one chunk, calls the receiver for each
 * frame completed by it, and keeps the unfinished rest for the next call; HeldBytes shows how much
 * is kept. A false result means that a bad length or too many bytes made it drop what it held,
 * after which it starts again from empty.
 */
using NetClient;

namespace Tarnwick.Game.Tests.Net;

public class ReveiveByteBufferTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so this list starts empty every time.
    /// </summary>
    readonly List<(int Id, byte[] Body)> _got = [];

    ReveiveByteBuffer Codec(int size = 4194304) => new(size, (id, body) => _got.Add((id, body)));

    /// <summary>
    /// Gives a repeatable pattern, such as 1, 32, 63 for Body(3). A different seed shifts it, so
    /// bodies mixed up between frames would not compare equal.
    /// </summary>
    static byte[] Body(int n, int seed = 1) => Enumerable.Range(0, n).Select(i => (byte)(i * 31 + seed)).ToArray();

    [Fact]
    public void An_empty_body_frame_is_one_message()
    {
        var codec = Codec();
        // The first four bytes are the length 0 and the next four the id 0x2A, which is 42.
        Assert.True(codec.OnRead(Frames.Hex("00 00 00 00 00 00 00 2A"), 8));
        var (id, body) = Assert.Single(_got);
        Assert.Equal(42, id);
        Assert.Empty(body);
    }

    // The stream is three frames (bodies of 0, 5 and 300 bytes); each row cuts it at the given offsets.
    [Theory]
    [InlineData(new int[0])]                 // all three frames in one chunk
    [InlineData(new[] { 3 })]                // inside the first length field
    [InlineData(new[] { 6 })]                // inside the first message id
    [InlineData(new[] { 8 })]                // exactly between frames
    [InlineData(new[] { 8, 12, 16 })]        // second frame's length, id and body apart
    [InlineData(new[] { 15 })]               // mid body of the second frame
    [InlineData(new[] { 21 })]               // 1.5 frames: the second whole, the third begun
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new[] { 320 })]              // the last byte alone
    public void Frames_cut_anywhere_come_out_whole_and_in_order(int[] cuts)
    {
        // The frames take 8, 13 and 308 bytes and so end at offsets 8, 21 and 329. The negative
        // and the largest id check that ids are passed through as plain signed ints.
        var frames = new[] { (7, Body(0)), (-8, Body(5, 2)), (int.MaxValue, Body(300, 3)) };
        var stream = Frames.Concat(frames.Select(f => Frames.Of(f.Item1, f.Item2)).ToArray());
        var codec = Codec();
        int start = 0;
        // Appending the stream's length makes the last chunk run to the end, and turns the row
        // without cuts into a single chunk.
        foreach (int end in cuts.Append(stream.Length))
        {
            int before = _got.Count;
            Assert.True(codec.OnRead(stream[start..end], end - start));
            // A frame is reported inside the call that completes it.
            int completed = frames.TakeWhile((_, i) => FrameEnd(frames, i) <= end).Count();
            // With the cut at 16, only the frame ending at 8 is complete, so one message is due;
            // at 21 the second is due as well.
            Assert.Equal(completed, _got.Count);
            Assert.True(_got.Count >= before);
            start = end;
        }
        Assert.Equal(frames.Select(f => f.Item1), _got.Select(g => g.Id));
        Assert.Equal(frames.Select(f => f.Item2), _got.Select(g => g.Body));
        Assert.Equal(0, codec.HeldBytes);
    }

    static int FrameEnd((int, byte[])[] frames, int index) => frames.Take(index + 1).Sum(f => f.Item2.Length + 8);

    [Fact]
    public void Only_the_first_len_bytes_of_a_chunk_count()
    {
        var codec = Codec();
        // The frame fills 12 bytes. The four FF bytes after it would read as the length -1, so
        // looking past len would make the call fail or leave bytes held.
        var chunk = Frames.Concat(Frames.Of(1, Body(4)), Frames.Hex("FF FF FF FF"));
        Assert.True(codec.OnRead(chunk, 12));
        Assert.Single(_got);
        Assert.Equal(0, codec.HeldBytes);
    }

    [Theory]
    [InlineData(32, 24, true)]   // a frame of exactly Size bytes fits
    [InlineData(32, 25, false)]  // one byte more is refused
    public void The_buffer_size_bounds_the_held_bytes(int size, int bodyLen, bool accepted)
    {
        using var log = new LogCapture();
        var codec = Codec(size);
        // The limit counts the header: 24 + 8 fits exactly in 32, while 25 + 8 makes the 33 shown
        // in the logged message.
        Assert.Equal(accepted, codec.OnRead(Frames.Of(5, Body(bodyLen)), bodyLen + 8));
        Assert.Equal(accepted ? 1 : 0, _got.Count);
        if (!accepted)
            Assert.Contains("当前消息超过最大消息限制! 33 , 32", log.Errors);
        // Either way the codec goes on with the next chunk from an empty state.
        Assert.True(codec.OnRead(Frames.Of(6, Body(1)), 9));
        // The last entry is checked because the accepted row already holds message 5.
        Assert.Equal(6, _got[^1].Id);
    }

    [Fact]
    public void A_frame_too_large_for_the_buffer_fails_once_the_bytes_no_longer_fit()
    {
        using var log = new LogCapture();
        var codec = Codec(64);
        var frame = Frames.Of(1, Body(100));
        // The header already announces 108 bytes, yet the call succeeds because the 40 bytes held
        // so far fit in 64. Only the next 68 bytes go over the limit.
        Assert.True(codec.OnRead(frame[..40], 40));
        Assert.False(codec.OnRead(frame[40..], 68));
        Assert.Contains("当前消息超过最大消息限制! 108 , 64", log.Errors);
        Assert.Empty(_got);
    }

    [Theory]
    [InlineData("FF FF FF FF")]   // -1
    [InlineData("FF FF FF FC")]   // -4
    [InlineData("80 00 00 00")]   // int.MinValue
    [InlineData("7F FF FF FC")]   // length + 4 would pass int.MaxValue
    public void A_bad_length_field_drops_everything_held(string lengthField)
    {
        using var log = new LogCapture();
        var codec = Codec();
        // A whole frame comes first, then the bad field with an id and two more bytes, to show
        // that the good frame is still delivered and everything after it is dropped.
        var chunk = Frames.Concat(Frames.Of(1, Body(3)), Frames.Hex(lengthField + " 00 00 00 09 01 02"));
        Assert.False(codec.OnRead(chunk, chunk.Length));
        Assert.Contains("当前读取的消息长度为0", log.Errors);
        Assert.Equal([1], _got.Select(g => g.Id));   // the frame before the bad field was whole
        Assert.Equal(0, codec.HeldBytes);
        Assert.True(codec.OnRead(Frames.Of(2, Body(2)), 10));
        Assert.Equal([1, 2], _got.Select(g => g.Id));
    }

    [Fact]
    public void The_largest_valid_length_waits_for_its_body()
    {
        var codec = Codec(64);
        // This length is int.MaxValue - 4, so adding 4 gives exactly int.MaxValue without
        // overflow. The length alone is not held against the 64-byte buffer; only bytes that
        // arrive are.
        Assert.True(codec.OnRead(Frames.Hex("7F FF FF FB 00 00 00 01"), 8));
        Assert.Empty(_got);
        Assert.Equal(8, codec.HeldBytes);
    }

    [Fact]
    public void Each_body_is_a_fresh_array_of_exactly_its_length()
    {
        var codec = Codec();
        var chunk = Frames.Concat(Frames.Of(1, Body(10)), Frames.Of(2, Body(10)));
        codec.OnRead(chunk, chunk.Length);
        codec.OnRead(chunk, chunk.Length);
        Assert.Equal(4, _got.Count);
        Assert.All(_got, g => Assert.Equal(10, g.Body.Length));
        // Compares by reference: four different arrays show that no body is reused between frames
        // or between calls, so a receiver may keep what it is given.
        Assert.Equal(4, _got.Select(g => g.Body).Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void A_throwing_receiver_leaves_the_following_frames_held_in_order()
    {
        int calls = 0;
        var got = new List<int>();
        var codec = new ReveiveByteBuffer(1024, (id, _) =>
        {
            // The counter goes up before the throw, so only the first frame fails.
            if (calls++ == 0) throw new InvalidOperationException("receiver broke");
            got.Add(id);
        });
        // Frames 1 and 2 are whole, while only 5 of the 12 bytes of frame 3 are present.
        var chunk = Frames.Concat(Frames.Of(1, Body(2)), Frames.Of(2, Body(3)), Frames.Of(3, Body(4))[..5]);
        Assert.Throws<InvalidOperationException>(() => codec.OnRead(chunk, chunk.Length));
        var rest = Frames.Of(3, Body(4))[5..];
        // This one call delivers frame 2, which was held since the throw, and then the completed
        // frame 3. Frame 1 was already consumed and is not offered again.
        Assert.True(codec.OnRead(rest, rest.Length));
        Assert.Equal([2, 3], got);
    }

    [Fact]
    public void Clear_forgets_a_partial_frame()
    {
        var codec = Codec();
        var frame = Frames.Of(1, Body(20));
        // Leaves the header and 4 of 20 body bytes behind. Without Clear, the next 9 bytes would
        // be taken as more of that body and no message would appear.
        codec.OnRead(frame, 12);
        codec.Clear();
        Assert.Equal(0, codec.HeldBytes);
        Assert.True(codec.OnRead(Frames.Of(2, Body(1)), 9));
        Assert.Equal(2, Assert.Single(_got).Id);
    }

    [Fact]
    public void ReadInt_is_big_endian_twos_complement()
    {
        var bytes = Frames.Hex("00 01 02 03 FF FF FF FE");
        Assert.Equal(0x00010203, ReveiveByteBuffer.ReadInt(bytes, 0));
        Assert.Equal(-2, ReveiveByteBuffer.ReadInt(bytes, 4));
        // Offset 3 spans both groups, 03 FF FF FF, so reading must not depend on alignment.
        Assert.Equal(0x03FFFFFF, ReveiveByteBuffer.ReadInt(bytes, 3));
    }
}
