/*
 * Requests files from a CdnModule over real HTTP and checks ranges, cache headers, missing paths
 * and the faults it can inject. The constructor writes one bundle and one version file, and
 * InitializeAsync starts a server over that folder for each test. Fault tests add a CdnFault to
 * the module, send ordinary requests, and compare the answer with Data or with the server's
 * request log.
 */
using System.Net;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;

namespace Tarnwick.Platform.Tests.DevServer;

public sealed class CdnModuleTests : IAsyncLifetime
{
    /// <summary>
    /// The values step by 7 and wrap at 256, so Data[36] is 252 and Data[37] is 3. The pattern
    /// repeats only after 256 bytes, so a slice that starts a few bytes off does not match.
    /// </summary>
    static readonly byte[] Data = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    readonly TempFolder _folder = new();
    readonly CdnModule _cdn;
    readonly HttpClient _http = new();
    DevServerHost _server = null!;

    public CdnModuleTests()
    {
        _folder.Write("PC/v1/a_0123.bundle", Data);
        _folder.Write("PC/v1/version.txt", "1.0.0"u8.ToArray());
        _cdn = new CdnModule(_folder.Path);
    }

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(new DevServerOptions(), _cdn);
        _http.BaseAddress = _server.BaseUri;
    }

    /// <summary>
    /// The server stops before the folder is deleted, because it reads its files from there.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// first and last are inclusive, as in the header. An end past the file is cut to 999, "-10"
    /// means the last ten bytes, and a start at 1000 is just past the end and gives 416. A list of
    /// ranges or an unknown unit is ignored, and the whole file comes back with 200.
    /// </summary>
    [Theory]
    [InlineData(null, 200, 0, 999, null)]
    [InlineData("bytes=0-9", 206, 0, 9, "bytes 0-9/1000")]
    [InlineData("bytes=990-", 206, 990, 999, "bytes 990-999/1000")]
    [InlineData("bytes=990-5000", 206, 990, 999, "bytes 990-999/1000")]
    [InlineData("bytes=-10", 206, 990, 999, "bytes 990-999/1000")]
    [InlineData("bytes=1000-", 416, 0, -1, "bytes */1000")]
    [InlineData("bytes=0-1,5-6", 200, 0, 999, null)]
    [InlineData("items=0-1", 200, 0, 999, null)]
    public async Task Ranges(string? range, int status, int first, int last, string? contentRange)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "PC/v1/a_0123.bundle");
        // Sent as raw text, so the server and not the client's header parser decides what the
        // unusual forms mean.
        if (range != null) req.Headers.TryAddWithoutValidation("Range", range);
        using var resp = await _http.SendAsync(req);
        Assert.Equal(status, (int)resp.StatusCode);
        Assert.Equal(contentRange, resp.Content.Headers.TryGetValues("Content-Range", out var v) ? v.Single() : null);
        var body = await resp.Content.ReadAsByteArrayAsync();
        // The slice end is exclusive, hence the + 1: 990 to 999 becomes Data[990..1000]. For 416
        // there is no part of the file to compare.
        if (status != 416) Assert.Equal(Data[first..(last + 1)], body);
    }

    /// <summary>
    /// A bundle may be reused for 31536000 seconds, which is 365 days, without asking again, while
    /// the version file must be checked each time. Both carry an ETag, so a repeated request costs
    /// only a 304.
    /// </summary>
    [Theory]
    [InlineData("PC/v1/a_0123.bundle", "public, max-age=31536000, immutable")]
    [InlineData("PC/v1/version.txt", "no-cache")]
    public async Task CacheHeadersAndRevalidation(string file, string cacheControl)
    {
        using var first = await _http.GetAsync(file);
        Assert.Equal(cacheControl, first.Headers.CacheControl!.ToString());
        Assert.Equal("bytes", first.Headers.AcceptRanges.Single());
        using var again = new HttpRequestMessage(HttpMethod.Get, file);
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await _http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// A folder such as PC/v1 is answered like a missing file, with no listing, and paths that
    /// climb out of the root get the same 404.
    /// </summary>
    [Theory]
    [InlineData("PC/v1/missing.bundle")]
    [InlineData("PC/../../etc/passwd")]
    [InlineData("PC/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("PC/v1")]
    public async Task UnknownOrEscapingPathsAre404(string path)
    {
        using var resp = await _http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, resp.StatusCode);
    }

    [Fact]
    public async Task StatusOverrideAndFailFirstTries()
    {
        // The first two requests for this path use up the fault and the third gets the file. The
        // override has no such count, and applies only to the version file.
        _cdn.Faults.Add(CdnFault.FailFirst("PC/v1/a_0123.bundle", 2, 503));
        _cdn.Faults.Add(CdnFault.StatusOverride("PC/v1/version.txt", 404));
        var statuses = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            using var resp = await _http.GetAsync("PC/v1/a_0123.bundle");
            statuses.Add((int)resp.StatusCode);
        }
        Assert.Equal([503, 503, 200], statuses);
        using var version = await _http.GetAsync("PC/v1/version.txt");
        Assert.Equal(HttpStatusCode.NotFound, version.StatusCode);
        // The log keys paths with a leading slash, while faults are given without one. Failed
        // answers are logged too, in order.
        Assert.Equal([503, 503, 200], _server.Requests.For("/PC/v1/a_0123.bundle").Select(r => r.Status));
    }

    [Fact]
    public async Task FlipByteAndSendTooMuchChangeTheBody()
    {
        // Limited to one try, so the flip is spent on the first download and cannot spoil the one
        // that tests the extra bytes.
        _cdn.Faults.Add(CdnFault.FlipByte("PC/v1/a_0123.bundle", 500) with { Tries = 1 });
        var flipped = await _http.GetByteArrayAsync("PC/v1/a_0123.bundle");
        Assert.Equal(Data.Length, flipped.Length);
        Assert.Equal((byte)(Data[500] ^ 0xFF), flipped[500]);
        // Compares the two arrays position by position: 999 of 1000 pairs are equal, so only the
        // byte at 500 was changed.
        Assert.Equal(Data.Length - 1, flipped.Zip(Data).Count(p => p.First == p.Second));

        _cdn.Faults.Add(CdnFault.SendTooMuch("PC/v1/a_0123.bundle", 24));
        var longer = await _http.GetByteArrayAsync("PC/v1/a_0123.bundle");
        // The file comes first and unchanged, and the 24 extra bytes follow it, 1024 in all.
        Assert.Equal(Data, longer[..Data.Length]);
        Assert.Equal(Data.Length + 24, longer.Length);
    }

    [Fact]
    public async Task TruncateEndsTheBodyAtAFileOffset()
    {
        _cdn.Faults.Add(CdnFault.Truncate("PC/v1/a_0123.bundle", 300));
        using var whole = await _http.GetAsync("PC/v1/a_0123.bundle");
        // A chunked answer announces no length, so the client takes the short body as complete.
        // With a length of 1000 it would report a broken transfer instead.
        Assert.True(whole.Headers.TransferEncodingChunked);
        Assert.Equal(Data[..300], await whole.Content.ReadAsByteArrayAsync());

        using var range = new HttpRequestMessage(HttpMethod.Get, "PC/v1/a_0123.bundle");
        range.Headers.TryAddWithoutValidation("Range", "bytes=100-");
        using var part = await _http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        // The limit of 300 is a position in the file, not a number of bytes sent: a range starting
        // at 100 delivers 200 bytes and stops at the same place.
        Assert.Equal(Data[100..300], await part.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task StallHoldsAfterThePrefixUntilTheClientGivesUp()
    {
        _cdn.Faults.Add(CdnFault.Stall("PC/v1/a_0123.bundle", 100));
        using var cancel = new CancellationTokenSource();
        // Returns as soon as the headers arrive. The default would wait for the whole body, which
        // never comes, and the test would hang.
        using var resp = await _http.GetAsync("PC/v1/a_0123.bundle", HttpCompletionOption.ResponseHeadersRead, cancel.Token);
        var stream = await resp.Content.ReadAsStreamAsync(cancel.Token);
        var prefix = new byte[100];
        await stream.ReadExactlyAsync(prefix, cancel.Token);
        Assert.Equal(Data[..100], prefix);
        // Asks for one byte past the prefix. The read stays pending, since the server neither
        // sends more nor closes the body, until the token is cancelled.
        var next = stream.ReadAsync(new byte[1], cancel.Token).AsTask();
        Assert.False(next.IsCompleted);
        cancel.Cancel();
        // Accepts derived types as well, because a cancelled read may throw TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => next);
    }

    [Fact]
    public async Task HoldWaitsForReleaseAndTheLogCountsRequestsInFlight()
    {
        // With null in place of a path the hold applies to any request.
        _cdn.Faults.Add(CdnFault.Hold(null));
        var gets = Enumerable.Range(0, 3).Select(_ => _http.GetByteArrayAsync("PC/v1/a_0123.bundle")).ToArray();
        // All three must have reached the server before one is released; otherwise the counts
        // below would depend on timing.
        await _server.Requests.WaitUntilAsync(l => l.InFlight == 3);
        Assert.DoesNotContain(gets, g => g.IsCompleted);
        _cdn.Faults.Release(1);
        // A request enters Records when it is finished and counts in InFlight until then, so one
        // release leaves one record and two in flight.
        await _server.Requests.WaitUntilAsync(l => l.Records.Count == 1);
        Assert.Equal(2, _server.Requests.InFlight);
        // Clearing the faults also lets the two held requests go. Without it, the WhenAll below
        // would never finish.
        _cdn.Faults.Clear();
        foreach (var body in await Task.WhenAll(gets)) Assert.Equal(Data, body);
        Assert.Equal(3, _server.Requests.MaxInFlight);
        Assert.All(_server.Requests.Records, r => Assert.Equal(1000, r.BodyBytes));
    }
}
