/*
 * Writes a small set of sample assets through a PackageFixture, producing the simple binary
 * formats in code. Write is the entry point and calls Png, Wav and Ogg, which build their bytes
 * from the sizes and rates given. Several files refer to others by name, such as the font asset to
 * its .ttf, the controller to its clip and the atlas to its picture, so renaming one means
 * changing the file that names it.
 */
using System.Buffers.Binary;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>A settings class of the test content ("type" in its file).</summary>
public sealed class DemoSettings : SettingsAsset
{
    /// <summary>
    /// The field names match the keys in demo.asset, which sets Speed to 7.
    /// </summary>
    public int Speed;
    public string Title = "";
}

/// <summary>Content with one asset of every kind, in the folders and formats the builder knows.</summary>
static class SampleKinds
{
    public const string Art = "Assets/AssetsPackage/Art";

    public static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        // Colour is constant but alpha is the pixel's index modulo 256, so pixels can be told
        // apart: a 20 by 10 picture runs from 0 to 199.
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = (byte)(i / 4 % 256); }
        return PngEncoder.Encode(w, h, px);
    }

    public static byte[] Wav(int rate, int channels, int frames)
    {
        // A 44-byte header and 16-bit samples, left at zero for silence. 2205 mono frames give 44
        // + 4410 = 4454 bytes.
        var d = new byte[44 + frames * channels * 2];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out the first eight bytes, so 4454 becomes 4446.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), d.Length - 8);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        // Bytes per second: 22050 mono frames of two bytes make 44100.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(34), 16);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), frames * channels * 2);
        return d;
    }

    /// <summary>The first page of a Vorbis stream (its identification header) and a last page whose granule is the length.</summary>
    public static byte[] Ogg(int rate, int channels, long frames)
    {
        // A 27-byte page header, a segment table of one entry and a 30-byte packet, which
        // therefore starts at offset 28.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        // Within the packet, the type byte, "vorbis" and a four-byte version fill offsets 0 to 10,
        // so channels sit at 11 and the rate at 12.
        first[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), rate);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        // The granule position counts frames: 88200 at 44100 per second is a length of two
        // seconds.
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), frames);
        return [.. first, .. last];
    }

    public static void Write(PackageFixture f)
    {
        f.Write("Assets/LuaScripts/Main/main.txt", "print('main')");
        f.Write($"{Art}/Icons/coin.png", Png(20, 10, 200, 150, 0));
        f.Write($"{Art}/Icons/gem.png", Png(8, 12, 0, 100, 250));
        // Only gem.png gets a pivot and border; coin.png has no .meta, so both cases are present.
        f.Write($"{Art}/Icons/gem.png.meta", "{ \"pivot\": [0.5, 0], \"border\": [1, 2, 3, 4] }");
        f.Write($"{Art}/Textures/sky.png", Png(16, 4, 10, 20, 30));
        f.Write($"{Art}/Textures/quarters.tga", Tarnwick.Testing.Imaging.PictureSamples.Get("tga"));
        f.Write($"{Art}/Icons/photo.jpg", Tarnwick.Testing.Imaging.PictureSamples.Get("jpg"));
        f.Write($"{Art}/Fonts/bodyface.ttf", Encoding.ASCII.GetBytes("not really a font, only bytes"));
        f.Write($"{Art}/Fonts/body.fontasset", "{ \"font\": \"bodyface.ttf\", \"pointSize\": 40, \"lineSpacing\": 2 }");
        f.Write($"{Art}/Sound/click.wav", Wav(22050, 1, 2205));
        f.Write($"{Art}/Sound/theme.ogg", Ogg(44100, 2, 88200));
        f.Write($"{Art}/Materials/glow.mat", "{ \"shader\": \"UI/Glow\", \"floats\": { \"_Power\": 2.5 }, \"colors\": { \"_Tint\": [1, 0, 0, 0.5] } }");
        f.Write($"{Art}/Anim/spin.anim", "{ \"length\": 2, \"loop\": true, \"curves\": [ { \"path\": \"\", \"property\": \"localEulerAngles.z\", \"keys\": [[0, 0], [2, 360]] } ] }");
        // The clip is named by location, without .anim. Run has a speed but no clip.
        f.Write($"{Art}/Anim/hero.controller", "{ \"defaultState\": \"Idle\", \"states\": [ { \"name\": \"Idle\", \"clip\": \"Assets/AssetsPackage/Art/Anim/spin\" }, { \"name\": \"Run\", \"speed\": 2 } ] }");
        f.Write($"{Art}/Spine/hero.skel", "{ \"bones\": [ { \"name\": \"root\" } ] }");
        f.Write($"{Art}/Spine/hero.skel.meta", "{ \"scale\": 0.01 }");
        // The size line has to agree with the 16 by 8 hero.png written next.
        f.Write($"{Art}/Spine/hero.atlas", "hero.png\nsize: 16,8\nfilter: Linear,Linear\nhead\n  xy: 0, 0\n");
        f.Write($"{Art}/Spine/hero.png", Png(16, 8, 5, 5, 5));
        f.Write($"{Art}/Prefabs/Panel.prefab", "{ \"name\": \"Panel\", \"children\": [ { \"name\": \"Title\" } ] }");
        f.Write($"{Art}/Config/demo.asset", "{ \"type\": \"DemoSettings\", \"Speed\": 7, \"Title\": \"标题\" }");
        f.Write($"{Art}/Config/notes.txt", "notes");
    }
}
