using System.Collections;
using System.Text;
using Tarnwick.Engine.Net;
using Tarnwick.Engine;
using Tarnwick.Engine.IO;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Storage;

/// <summary>
/// Three one-shot HTTP operations for the scripts: a picture as a texture, a JSON POST and a file download. Each runs
/// as a routine on this manager and reports once, on the main thread. The request belongs to its routine:
/// destroying the manager stops the routine, which aborts the request, and no callback comes.
/// </summary>
public sealed class HttpHelper : SingletonMono<HttpHelper>
{
    /// <summary>Fetches a PNG image as a texture; the callback gets it on success only (failures are logged).</summary>
    public void RequestUrlTex(string url, Action<Texture2D>? callback)
    {
        StartRoutine(DownloadPic(url, callback));
    }

    /// <summary>Posts <paramref name="md5String"/> as JSON; the callback gets the response text, or "FailPost".</summary>
    public void PostUri(string url, string md5String, Action<string>? call, string? header = null)
    {
        ArgumentNullException.ThrowIfNull(md5String);
        StartRoutine(Post(url, md5String, call, header));
    }

    /// <summary>
    /// Downloads <paramref name="url"/> to <paramref name="savePath"/>, which must lie inside the
    /// application's data folder (a relative path is taken inside it); the callback gets the bytes.
    /// </summary>
    public void DownLoadFile(string url, string savePath, Action<byte[]>? call = null)
    {
        string path = SafePath.Resolve(savePath, AppInfo.PersistentDataPath);
        StartRoutine(IDownLoadFile(url, path, call));
    }

    IEnumerator DownloadPic(string url, Action<Texture2D>? callback)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            Log.Error(request.Error + "--->" + url);
            yield break;
        }
        // Decoding may take a while for a large picture: off the main thread; the texture is made on it.
        var data = request.Data ?? [];
        var decoding = Task.Run(() => ImageDecoder.Decode(data));
        yield return decoding;
        if (decoding.IsFaulted)
        {
            Log.Error(decoding.Exception!.InnerException!.Message + "--->" + url);
            yield break;
        }
        callback?.Invoke(ToTexture(decoding.GetAwaiter().GetResult(), url));
    }

    // Decoded rows come top row first, as textures keep them.
    static Texture2D ToTexture(DecodedImage image, string url) => new(image.Width, image.Height, image.Rgba, url);

    IEnumerator Post(string url, string data, Action<string>? callback, string? header)
    {
        using var request = PostJson(url, data, header);
        if (request == null)
        {
            Log.Warning("请求失败: the authorization value holds a line break or a character outside ASCII");
            callback?.Invoke("FailPost");
            yield break;
        }
        yield return request.Send();
        if (request.Result != HttpResult.Success)
        {
            Log.Warning("请求失败: " + request.Error);
            callback?.Invoke("FailPost");
            yield break;
        }
        callback?.Invoke(request.Text ?? "");
    }

    // A header value with a line break would let a script add headers of its own; it is refused.
    static HttpRequest? PostJson(string url, string data, string? header)
    {
        if (header != null && header.Any(c => c > '~' || (c < ' ' && c != '\t'))) return null;
        var request = HttpRequest.Post(url, data, "application/json;charset=utf-8");
        if (header != null) request.SetRequestHeader("Authorization", header);
        return request;
    }

    IEnumerator IDownLoadFile(string url, string savePath, Action<byte[]>? call)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            Log.Error(request.Error ?? request.Result.ToString());
            yield break;
        }
        try
        {
            // Whole or not at all: a failed write leaves the old file as it was.
            AtomicFile.WriteAllBytes(savePath, request.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("download of " + url + " could not be written to " + savePath, e);
            yield break;
        }
        call?.Invoke(request.Data!);
    }
}
