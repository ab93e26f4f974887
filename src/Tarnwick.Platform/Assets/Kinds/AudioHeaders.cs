/*
 * Reads clip properties from the raw bytes without decoding any sound. Read picks the parser by
 * the file's magic bytes; the WAV parser walks the chunk list, while the OGG parser takes the
 * format from the first page and the length from the last. Unusable input ends in a
 * PackageException.
 */
using System.Buffers.Binary;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>What an audio clip's header says: format, channels, rate and length in sample frames.</summary>
public static class AudioHeaders
{
    public static (AudioFormat Format, int Channels, int Frequency, long Samples) Read(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return Wav(data);
        if (data.Length >= 58 && data[..4].SequenceEqual("OggS"u8)) return Ogg(data);
        throw new PackageException("audio clip is neither WAV nor OGG");
    }

    static (AudioFormat, int, int, long) Wav(ReadOnlySpan<byte> d)
    {
        int channels = 0, rate = 0, bits = 0;
        // Stays -1 until a data chunk is seen, so an empty chunk of 0 bytes still passes the check
        // below.
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8)) dataBytes = Math.Min(size, d.Length - body);
            // RIFF pads chunks to an even length: a size of 5 advances by 6.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) throw new PackageException("WAV file has no usable format or data chunk");
        // Bits are rounded up to whole bytes: 16-bit stereo takes 2 * 2 = 4 bytes a frame, so
        // 176400 bytes give 44100 frames.
        return (AudioFormat.Wav, channels, rate, dataBytes / (channels * ((bits + 7) / 8)));
    }

    static (AudioFormat, int, int, long) Ogg(ReadOnlySpan<byte> d)
    {
        // The identification header follows the first page header: "\x01vorbis", version, channels, rate.
        int segments = d[26];
        // The segment table has one byte per segment; with one segment the packet starts at 28.
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new PackageException("OGG file is not a Vorbis stream");
        int channels = d[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d[(packet + 12)..]);
        // The last page's granule position is the stream's length in sample frames.
        long samples = 0;
        int last = d.LastIndexOf("OggS"u8);
        // A granule position of -1 marks a page on which no packet ends; it is reported as 0.
        if (last >= 0 && last + 14 <= d.Length) samples = Math.Max(0, BinaryPrimitives.ReadInt64LittleEndian(d[(last + 6)..]));
        return (AudioFormat.Ogg, channels, rate, samples);
    }
}
