using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.IO;
using Tarnwick.Engine.Net;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Kinds;

/// <summary>
/// One-shot HTTP GET downloads (text, a file, a texture, a bundle, an audio clip), each a routine on the
/// engine-tick hub that owns its request: the request is disposed however the routine ends, and a
/// restart that destroys the hub ends pending downloads without a callback.
/// </summary>
public sealed class WebRequestMgr : SingletonMono<WebRequestMgr>
{
    /// <summary>The audio type of WAV in the platform's numbering.</summary>
    public const int AudioTypeWav = 20;

    public void Get(string url, Action<string?>? actionResult) => MonoEvent.Instance.StartRoutine(_Get(url, actionResult));

    /// <summary>
    /// Saves the body at <paramref name="downloadFilePathAndName"/>, which must lie in the application's data
    /// folder (a relative path is taken inside it); the callback gets that path, or none on failure.
    /// </summary>
    public void DownLoadFile(string url, string downloadFilePathAndName, Action<string?>? actionResult)
    {
        SafePath.Resolve(downloadFilePathAndName, AppInfo.PersistentDataPath);
        MonoEvent.Instance.StartRoutine(_DownLoadFile(url, downloadFilePathAndName, actionResult));
    }

    public void GetTexture(string url, Action<Texture2D?>? actionResult) => MonoEvent.Instance.StartRoutine(_GetTexture(url, actionResult));

    public void GetAssetBundle(string url, Action<AssetBundle?>? actionResult) => MonoEvent.Instance.StartRoutine(_GetAssetBundle(url, actionResult));

    /// <summary>Decodes the body by its own header (WAV or OGG); on any failure the callback is not called.</summary>
    public void GetAudioClip(string url, Action<AudioClip>? actionResult, int audioType = AudioTypeWav) =>
        MonoEvent.Instance.StartRoutine(_GetAudioClip(url, actionResult, audioType));

    static bool TransportOk(HttpRequest r) => r.Result is HttpResult.Success or HttpResult.DataProcessingError;

    public IEnumerator _Get(string url, Action<string?>? actionResult)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        actionResult?.Invoke(string.IsNullOrEmpty(request.Error) ? request.Text : null);
    }

    public IEnumerator _DownLoadFile(string url, string savePath, Action<string?>? actionResult)
    {
        using var request = new HttpRequest(url) { DownloadPath = SafePath.Resolve(savePath, AppInfo.PersistentDataPath) }.Send();
        yield return request;
        actionResult?.Invoke(request.IsDone && request.Result == HttpResult.Success ? savePath : null);
    }

    public IEnumerator _GetTexture(string url, Action<Texture2D?>? actionResult)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        Texture2D? texture = null;
        if (TransportOk(request) && request.Data != null)
        {
            try
            {
                var image = ImageDecoder.Decode(request.Data);
                texture = new Texture2D(image.Width, image.Height, image.Rgba, url);
            }
            catch (FormatException) { }
        }
        actionResult?.Invoke(texture);
    }

    public IEnumerator _GetAssetBundle(string url, Action<AssetBundle?>? actionResult)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        var bundle = TransportOk(request) && request.Data != null ? AssetBundle.FromBytes(url, request.Data) : null;
        actionResult?.Invoke(bundle);
    }

    public IEnumerator _GetAudioClip(string url, Action<AudioClip>? actionResult, int audioType)
    {
        using var request = HttpRequest.Get(url).Send();
        yield return request;
        if (!TransportOk(request) || request.Data == null) yield break;
        AudioClip clip;
        try
        {
            var (format, channels, rate, samples) = AudioHeaders.Read(request.Data);
            if (audioType == AudioTypeWav && format != AudioFormat.Wav) yield break;
            clip = new AudioClip(Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath), request.Data, format, channels, rate, samples);
        }
        catch (PackageException) { yield break; }
        actionResult?.Invoke(clip);
    }
}
