using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Tarnwick.Engine.IO;
using Tarnwick.Platform.Assets.Storage;
using Tarnwick.Platform.Assets.Transport;

namespace Tarnwick.Platform.Assets.Download;

/// <summary>
/// One try at one bundle: stream into "&lt;temp&gt;/&lt;file&gt;.part", resuming from what is there when the
/// server honours the range; check size and SHA-256; only then move it into the store.
/// </summary>
sealed class BundleTransfer(BundleRecord bundle, BundleStore store, Action<long> progressDelta)
{
    const int ChunkSize = 81920;

    const string PartSuffix = ".part";

    public string PartPath => Path.Combine(store.TempFolder, bundle.FileName + PartSuffix);

    /// <summary>Bytes of a usable partial file (0 when there is none or it is already too long).</summary>
    public long ExistingBytes() => Usable(new FileInfo(PartPath), bundle);

    static long Usable(FileInfo part, BundleRecord bundle) => part.Exists && part.Length <= bundle.Size ? part.Length : 0;

    /// <summary>
    /// <see cref="ExistingBytes"/> of any bundle of the store from one listing of its temp folder, for the
    /// totals over a whole download: a fresh download has no partial files, and then no file is looked up.
    /// </summary>
    public static Func<BundleRecord, long> ExistingBytesIn(BundleStore store)
    {
        var parts = new Dictionary<string, FileInfo>(StringComparer.Ordinal);
        try
        {
            var folder = new DirectoryInfo(store.TempFolder);
            if (folder.Exists)
                foreach (var f in folder.EnumerateFiles())
                    if (f.Name.EndsWith(PartSuffix, StringComparison.Ordinal)) parts[f.Name] = f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return b => new BundleTransfer(b, store, _ => { }).ExistingBytes();
        }
        return b => parts.TryGetValue(b.FileName + PartSuffix, out var part) ? Usable(part, b) : 0;
    }

    public async Task RunAsync(Uri uri, TimeSpan timeout, CancellationToken cancel)
    {
        Directory.CreateDirectory(store.TempFolder);
        var part = new FileInfo(PartPath);
        long have = Usable(part, bundle);
        if (have == 0 && part.Exists) BundleStore.TryDelete(PartPath);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (have > 0) await HashExistingAsync(hash, have, cancel).ConfigureAwait(false);

        if (have < bundle.Size)
        {
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            try
            {
                idle.CancelAfter(timeout);
                using var response = await CdnClient.GetAsync(uri, have, idle.Token).ConfigureAwait(false);
                have = CheckResponse(response, have, hash);
                // Whole chunks are written at once, so the file needs no buffer of its own.
                await using var file = new FileStream(PartPath, new FileStreamOptions
                {
                    Mode = have == 0 ? FileMode.Create : FileMode.Append, Access = FileAccess.Write, BufferSize = 0,
                });
                await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
                // Two buffers: the next read runs while this chunk is hashed and written.
                using var first = new RentedBuffer(ChunkSize);
                using var second = new RentedBuffer(ChunkSize);
                byte[] current = first.Array, next = second.Array;
                var room = new SpaceBudget(store);
                idle.CancelAfter(timeout);
                int n = await body.ReadAsync(current, idle.Token).ConfigureAwait(false);
                while (n > 0)
                {
                    idle.CancelAfter(timeout);
                    var reading = body.ReadAsync(next, idle.Token).AsTask();
                    try
                    {
                        if (have + n > bundle.Size)
                            throw new TransferException($"server sent more than the {bundle.Size} bytes the manifest gives", corrupt: true);
                        room.Take(n);
                        file.Write(current, 0, n);
                        hash.AppendData(current, 0, n);
                        have += n;
                        progressDelta(n);
                    }
                    catch
                    {
                        // End the read in flight before its buffer goes back to the pool.
                        response.Dispose();
                        try { await reading.ConfigureAwait(false); }
                        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or HttpRequestException) { }
                        throw;
                    }
                    n = await reading.ConfigureAwait(false);
                    (current, next) = (next, current);
                }
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TransferException(string.Create(CultureInfo.InvariantCulture, $"time-out: no data for {timeout.TotalSeconds:0.###} s"), corrupt: false);
            }
            catch (HttpRequestException e) { throw new TransferException("request failed: " + e.Message, corrupt: false, e); }
            catch (IOException e) when (DiskSpace.IsFull(e)) { throw TransferException.OutOfStorage(e.Message, e); }
            catch (IOException e) when (e is not FileNotFoundException) { throw new TransferException("transfer broke off: " + e.Message, corrupt: false, e); }
            catch (PackageException e) { throw new TransferException(e.Message, corrupt: false, e); }
        }

        if (have < bundle.Size)
            throw new TransferException(string.Create(CultureInfo.InvariantCulture, $"transfer ended after {have} of {bundle.Size} bytes"), corrupt: false);
        if (!BundleHash.DigestIs(hash, bundle.Sha256)) throw new TransferException("SHA-256 of the download does not match the manifest", corrupt: true);
        store.Commit(bundle.FileName, PartPath);
    }

    /// <summary>
    /// The room the disk reports, spent chunk by chunk and asked again only when it runs low, so a full disk
    /// stops the file before a write fails half way (the partial file stays whole and resumable).
    /// </summary>
    sealed class SpaceBudget(BundleStore store)
    {
        long _left = store.FreeBytes() ?? long.MaxValue;

        public void Take(int n)
        {
            if (_left < n) _left = store.FreeBytes() ?? long.MaxValue;
            if (_left < n) throw TransferException.OutOfStorage(string.Create(CultureInfo.InvariantCulture, $"{_left} bytes left on the disk"));
            _left -= n;
        }
    }

    sealed class RentedBuffer(int size) : IDisposable
    {
        public byte[] Array { get; } = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        public void Dispose() => System.Buffers.ArrayPool<byte>.Shared.Return(Array);
    }

    /// <summary>Throws for answers that cannot continue the file; returns where the body starts (0 when the server ignored the range).</summary>
    long CheckResponse(HttpResponseMessage response, long have, IncrementalHash hash)
    {
        var status = response.StatusCode;
        if (status == HttpStatusCode.RequestedRangeNotSatisfiable)
            throw new TransferException("server refused to resume (HTTP 416)", corrupt: true);
        if (!response.IsSuccessStatusCode)
            throw new TransferException("HTTP " + ((int)status).ToString(CultureInfo.InvariantCulture), corrupt: false);
        long? length = response.Content.Headers.ContentLength;
        if (status == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (have == 0 || range?.From != have) throw new TransferException("server answered with a range that was not asked for", corrupt: true);
        }
        else if (have > 0)
        {
            // The server sent the whole file instead of the rest: start over.
            progressDelta(-have);
            hash.GetHashAndReset();
            have = 0;
        }
        if (length is { } l && have + l != bundle.Size)
            throw new TransferException(string.Create(CultureInfo.InvariantCulture, $"server announces {have + l} bytes, the manifest gives {bundle.Size}"), corrupt: true);
        return have;
    }

    async Task HashExistingAsync(IncrementalHash hash, long length, CancellationToken cancel)
    {
        await using var file = new FileStream(PartPath, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read, BufferSize = 0 });
        using var rented = new RentedBuffer(ChunkSize);
        var buffer = rented.Array;
        long left = length;
        while (left > 0)
        {
            int n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), cancel).ConfigureAwait(false);
            if (n == 0) break;
            hash.AppendData(buffer, 0, n);
            left -= n;
        }
    }
}
