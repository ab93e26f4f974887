/*
 * Lays out frames as a big-endian body length, a big-endian message id and then the body.
 */
using System.Buffers.Binary;

namespace Tarnwick.Game.Tests.Net;

/// <summary>Builds wire frames by hand, independently of the client's own framing.</summary>
static class Frames
{
    public static byte[] Of(int msgId, byte[] body)
    {
        var frame = new byte[body.Length + 8];
        // The length leaves out the eight header bytes: a 5-byte body makes a 13-byte frame that
        // starts with 5.
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), msgId);
        body.CopyTo(frame, 8);
        return frame;
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
