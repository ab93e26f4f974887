/*
 * Runs one bundle and five kinds of damage against three stores: a writable folder, a read-only
 * folder and memory. The constructor describes the good bytes in a BundleRecord, Store places good
 * or damaged content under the same file name, and OpenVerified compares the two. The stream and
 * the error text then show the outcome, and the file or the store's name list shows whether the
 * bundle was kept.
 */
using System.Security.Cryptography;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>
/// A stored bundle opens only when its bytes are exactly the manifest's, checked as the file is read
/// (the file is larger than one read, so the hash runs over several chunks); a damaged one is refused and,
/// in a writable store, removed.
/// </summary>
public sealed class BundleVerificationTests : IDisposable
{
    const string FileName = "data_0123456789abcdef.bundle";
    readonly TempFolder _temp = new();
    /// <summary>
    /// This gives 614,407 bytes, and the odd 7 keeps the length from being a multiple of a round
    /// buffer size, so the last chunk is a partial one.
    /// </summary>
    readonly byte[] _bytes = RandomNumberGenerator.GetBytes(600 * 1024 + 7);
    readonly BundleRecord _record;

    public BundleVerificationTests()
    {
        // Length and hash are taken from the undamaged bytes, so whatever Damage changes later no
        // longer matches the record.
        _record = new BundleRecord("data", FileName, _bytes.Length, Convert.ToHexStringLower(SHA256.HashData(_bytes)), []);
        // Stops the whole class early if the fixed name is not one that the stores' naming rule
        // accepts.
        Assert.True(SafeNames.IsBundleFileName(FileName));
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The first two keep the length, so only the hash can reveal them; the other three change the
    /// length as well.
    /// </summary>
    public static TheoryData<string> Damages => new() { "first byte", "last byte", "one byte more", "one byte less", "empty" };

    static byte[] Damage(byte[] good, string damage)
    {
        // Works on a copy, because the test still needs the good array to stay as the record
        // describes it.
        var bad = good.ToArray();
        switch (damage)
        {
            // XOR with a nonzero value always changes the byte, even though the content is random;
            // writing a fixed value could by chance leave it the same.
            case "first byte": bad[0] ^= 1; return bad;
            case "last byte": bad[^1] ^= 0x80; return bad;
            case "one byte more": return [.. good, 0];
            case "one byte less": return good[..^1];
            default: return [];
        }
    }

    /// <summary>
    /// The memory store takes its content from a file through Commit, while the folder stores find
    /// the file already in place. Only "cache" makes the folder writable, which decides whether a
    /// damaged file may be removed.
    /// </summary>
    BundleStore Store(string kind, byte[] content)
    {
        if (kind == "memory")
        {
            var memory = new MemoryBundleStore();
            string temp = _temp.Write("incoming/" + FileName, content);
            memory.Commit(FileName, temp);
            return memory;
        }
        _temp.Write("bundles/" + FileName, content);
        return new FolderBundleStore(_temp.Combine("bundles"), writable: kind == "cache");
    }

    [Theory]
    [InlineData("cache")]
    [InlineData("built-in")]
    [InlineData("memory")]
    public void An_intact_bundle_opens_at_its_start_with_its_own_bytes(string kind)
    {
        var store = Store(kind, _bytes);
        using var stream = store.OpenVerified(_record, out string? error);
        Assert.Null(error);
        Assert.NotNull(stream);
        // Checking the hash reads the file through to its end, so the stream has to be back at the
        // start before the caller gets it.
        Assert.Equal(0, stream.Position);
        var read = new MemoryStream();
        stream.CopyTo(read);
        Assert.Equal(_bytes, read.ToArray());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_in_the_cache_is_refused_and_removed(string damage)
    {
        var store = Store("cache", Damage(_bytes, damage));
        Assert.Null(store.OpenVerified(_record, out string? error));
        Assert.Equal($"bundle '{FileName}' failed verification; it was removed from the cache", error);
        Assert.False(File.Exists(_temp.Combine("bundles", FileName)));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_of_the_built_in_copy_is_refused_and_kept(string damage)
    {
        var store = Store("built-in", Damage(_bytes, damage));
        Assert.Null(store.OpenVerified(_record, out string? error));
        Assert.Equal($"bundle '{FileName}' failed verification; the built-in copy is damaged and was left as it is", error);
        Assert.True(File.Exists(_temp.Combine("bundles", FileName)));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_in_memory_is_refused_and_dropped(string damage)
    {
        var store = Store("memory", Damage(_bytes, damage));
        Assert.Null(store.OpenVerified(_record, out string? error));
        Assert.Contains("failed verification", error);
        Assert.Empty(store.FileNames());
    }

    [Fact]
    public void A_missing_bundle_is_no_error_of_its_own()
    {
        // Nothing was written to this folder. A null stream with a null error means "not here",
        // which a caller can tell apart from a damaged bundle.
        var store = new FolderBundleStore(_temp.Combine("empty"), writable: true);
        Assert.Null(store.OpenVerified(_record, out string? error));
        Assert.Null(error);
    }
}
