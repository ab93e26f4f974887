/*
 * Runs one update as a chain of coroutines: StartUpdate stores the callbacks and starts
 * CheckFiles, which builds the work queue and has DownLoadAssets start the workers and a progress
 * loop. Each worker (Update) takes records from the shared queue until it is empty, then calls
 * UpdateFinished; the last one ends the run through SaveFileList, with the whole server list or
 * with what arrived. Queue, result lists and size counters are shared without locks, so the code
 * relies on workers switching only at a yield. The local list is written only at the end, because
 * it decides what the next run fetches.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Tarnwick.Engine;
using Tarnwick.Engine.IO;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Storage;

namespace App;

/// <summary>
/// The older scheme's asset updater: compares the server's "files.txt" with the local copy, deletes what
/// the server no longer lists, fetches new and changed files with parallel workers and retries, reports
/// progress, and stores the server's list once everything arrived.
/// </summary>
public class AppUpdateAssets
{
    public enum ErrorState
    {
        NetworkError = -1,
        HttpError = -2,
        LocalListError = -3,
        LocalSizeError = -4,
        ServerListError = -5,
        SeverSizeError = -6,
        FileDownError = -7,
    }

    public const string FilesName = "files.txt";
    public static float updateSizeTime = 0.5f;

    public int httpTimeOut = 200;
    /// <summary>
    /// Both the number of workers started and the number of UpdateFinished calls awaited, so it
    /// must not change during a run; at 0 no worker would ever end it.
    /// </summary>
    public int maxUpdateCount = 4;
    /// <summary>
    /// Total tries per file, the first one included: 3 means one try and two repeats.
    /// </summary>
    public int downloadErrorCount = 3;

    public Action<int, string>? action_updateError;
    public Action<int, int>? action_updateProgress;
    public Action? action_updateFinished;

    public string? serverFilesContent;
    public Dictionary<string, AppDownFileData>? dic_localFiles;
    public Dictionary<string, AppDownFileData>? dic_serverFiles;
    public Queue<AppDownFileData>? updateDatas;
    public List<AppDownFileData>? updateFinishedFiles;
    public List<AppDownFileData>? downloadErrorFiles;
    public List<AppDownFileData>? delFileDatas;
    public int updateFilesTotalSize;
    public float updateFilesFinishedSize;
    public string localRootPath;
    public string updateUrl;
    public string url_files;
    public string filesOutPath;
    public int updateVersion = -1;
    public int updateFinishedCount;
    public int updateDownloadSizeCor;

    readonly WaitForSeconds downloadWait;
    readonly WaitForSeconds downloadUpdateSizeWait;
    readonly WaitForSeconds DelayCallFinishedWait;

    /// <summary>
    /// Both localRootPath and updateUrl must end with their separator, as names are appended
    /// directly: version 12 gives updateUrl + "12/BaseRes/files.txt?v=12".
    /// </summary>
    public AppUpdateAssets(string localRootPath, string updateUrl, int version)
    {
        downloadWait = new WaitForSeconds(0.1f);
        downloadUpdateSizeWait = new WaitForSeconds(updateSizeTime);
        DelayCallFinishedWait = new WaitForSeconds(0.5f);
        if (version == -1) version = Util.Random(0, 99999999);
        updateVersion = version;
        this.localRootPath = localRootPath;
        this.updateUrl = updateUrl;
        url_files = updateUrl + V + "/BaseRes/" + FilesName + "?v=" + V;
        Log.Error("资源版本号：File文件地址：" + url_files);
        filesOutPath = localRootPath + FilesName;
    }

    string V => updateVersion.ToString(CultureInfo.InvariantCulture);

    public void StartUpdate(Action<int, string>? action_updateError, Action<int, int>? action_updateProgress, Action? action_updateFinished)
    {
        this.action_updateError = action_updateError;
        this.action_updateProgress = action_updateProgress;
        this.action_updateFinished = action_updateFinished;
        CoroutineManager.Instance.StartCor(this, CheckFiles());
    }

    /// <summary>
    /// Stops the run's coroutines without writing the local list, so new or changed files that had
    /// already arrived are fetched again by the next run. The callbacks stay set.
    /// </summary>
    public void Clear()
    {
        dic_localFiles = null;
        updateDatas = null;
        updateFinishedFiles = null;
        downloadErrorFiles = null;
        delFileDatas = null;
        CoroutineManager.Instance.StopAll(this);
        GC.Collect();
    }

    /// <summary>The local path of a listed name, or null when the name would leave the local root.</summary>
    string? LocalPath(string name)
    {
        if (!SafePath.IsSafeRelativeName(name)) return null;
        try { return SafePath.Resolve(localRootPath + name, localRootPath); }
        catch (UnauthorizedAccessException) { return null; }
    }

    public IEnumerator CheckFiles()
    {
        string[] serverLines;
        using (var request = HttpRequest.Get(url_files))
        {
            yield return request.Send();
            if (request.Result != HttpResult.Success)
            {
                action_updateError?.Invoke((int)ErrorState.HttpError, request.Error ?? "");
                yield break;
            }
            serverFilesContent = request.Text ?? "";
            // The empty piece after a final line break must go: as a record it would have size 0
            // and abort the update.
            serverLines = serverFilesContent.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        var localLines = GetLocalFileList();
        delFileDatas = null;
        updateDatas = GetUpdateFiles(serverLines, localLines, ref delFileDatas);
        if (updateDatas == null) yield break;
        foreach (var record in delFileDatas ?? [])
        {
            string? path = LocalPath(record.name);
            if (path == null || !File.Exists(path)) continue;
            File.Delete(path);
            Log.Error("删除多余的文件:" + path);
        }

        updateFinishedFiles = [];
        downloadErrorFiles = [];
        if (updateDatas.Count > 0) DownLoadAssets();
        else if (delFileDatas is { Count: > 0 })
        {
            // Stands in for the workers that were never started: with 4, UpdateFinished counts to
            // 5, passes its check and goes on to store the server list, which drops the deleted
            // names.
            updateFinishedCount = maxUpdateCount;
            UpdateFinished();
        }
        else action_updateFinished?.Invoke();
    }

    public string[]? GetLocalFileList() => File.Exists(filesOutPath) ? File.ReadAllLines(filesOutPath) : null;

    /// <summary>Size field of a line: the parsed value, or null (reported as 0) when it is missing or no number.</summary>
    static bool TryRecord(string line, out AppDownFileData record, out int size)
    {
        // "a.bundle|9f|120|x" gives name a.bundle, md5 9f and size 120, and keeps the whole line
        // as content, so the extra field survives when the list is rewritten. A missing,
        // unreadable, zero or negative size makes the result false.
        var fields = line.Split('|');
        size = fields.Length > 2 && int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 0;
        record = new AppDownFileData(fields[0], fields.Length > 1 ? fields[1] : "", size, line, 0);
        return size > 0;
    }

    /// <summary>
    /// Returns null after reporting a bad size in either list, before anything is deleted. delfiles
    /// is assigned only when the local list has records; otherwise it keeps the caller's value.
    /// </summary>
    public Queue<AppDownFileData>? GetUpdateFiles(string[]? serverFiles, string[]? localFiles, ref List<AppDownFileData>? delfiles)
    {
        dic_localFiles = new Dictionary<string, AppDownFileData>();
        foreach (var line in localFiles ?? [])
        {
            if (line.Length == 0) continue;
            if (!TryRecord(line, out var record, out int size))
            {
                Log.Error("本地文件size有误:" + size.ToString(CultureInfo.InvariantCulture));
                action_updateError?.Invoke((int)ErrorState.LocalSizeError, "本地文件大小错误");
                return null;
            }
            if (!dic_localFiles.TryAdd(record.name, record)) Log.Error("本地文件files.txt资源文件名重复!");
        }

        dic_serverFiles = new Dictionary<string, AppDownFileData>();
        var result = new Queue<AppDownFileData>();
        foreach (var line in serverFiles ?? [])
        {
            if (!TryRecord(line, out var record, out int size))
            {
                Log.Error("服务器文件size有误:" + size.ToString(CultureInfo.InvariantCulture));
                action_updateError?.Invoke((int)ErrorState.SeverSizeError, "服务器文件大小错误");
                return null;
            }
            // The first entry of a name wins; a second would make Add throw.
            if (dic_serverFiles.ContainsKey(record.name)) continue;
            string? path = LocalPath(record.name);
            if (path == null)
            {
                // A name from the server never becomes a path outside the local root.
                Log.Error("Unsafe file name in the server list, skipped: " + record.name);
                continue;
            }
            dic_serverFiles.Add(record.name, record);
            // Compares the hashes of the two lists and only checks that the file exists; its bytes
            // are not read here, so the local list must record only what was really stored.
            if (!dic_localFiles.TryGetValue(record.name, out var local) || !File.Exists(path) || local.md5 != record.md5)
            {
                result.Enqueue(record);
                updateFilesTotalSize += record.size;
            }
        }
        if (dic_localFiles.Count > 0)
            delfiles = dic_localFiles.Values.Where(l => !dic_serverFiles.ContainsKey(l.name)).ToList();
        return result;
    }

    /// <summary>
    /// Starts all the workers even for a single file: the surplus ones find the queue empty and
    /// call UpdateFinished at once, which it needs to reach its count.
    /// </summary>
    public void DownLoadAssets()
    {
        for (int i = 0; i < maxUpdateCount; i++) CoroutineManager.Instance.StartCor(this, Update());
        updateDownloadSizeCor = CoroutineManager.Instance.StartCor(this, UpdateDownloadSize());
    }

    /// <summary>
    /// With update version 12, "ui/a.bundle" of record version 0 comes from
    /// "12/BaseRes/ui/a.bundle?v=12", and of record version 9 from "9/ui/a.bundle?v=12".
    /// </summary>
    string FileUrl(AppDownFileData record) => record.version == 0
        ? updateUrl + V + "/BaseRes/" + record.name + "?v=" + V
        : updateUrl + record.version.ToString(CultureInfo.InvariantCulture) + "/" + record.name + "?v=" + V;

    public IEnumerator Update()
    {
        while (true)
        {
            if (updateDatas == null || updateDatas.Count == 0)
            {
                UpdateFinished();
                yield break;
            }
            var record = updateDatas.Dequeue();
            record.updateCount++;
            string url = FileUrl(record);
            using var request = HttpRequest.Get(url);
            request.Timeout = httpTimeOut;
            request.Send();
            float cur = 0;
            while (!request.IsDone)
            {
                yield return downloadWait;
                float p = request.DownloadProgress * record.size;
                // Adds only the change since the last poll: at size 1000, progress 0.3 and then
                // 0.5 adds 300, then 200.
                updateFilesFinishedSize += p - cur;
                cur = p;
            }
            // Tops the share up to the full size, whatever the last poll saw; a failure can then
            // take out exactly record.size.
            updateFilesFinishedSize += record.size - cur;
            string? error = request.Result == HttpResult.Success ? Store(record, request.Data ?? []) : request.Error ?? "";
            if (error == null) updateFinishedFiles?.Add(record);
            else
            {
                updateFilesFinishedSize -= record.size;
                // A repeat goes to the back of the queue. The worker that put it there loops on,
                // so it is picked up even when the other workers have already ended. With a limit
                // of 3, counts 1 and 2 go back and count 3 is final.
                if (record.updateCount < downloadErrorCount) updateDatas?.Enqueue(record);
                else
                {
                    downloadErrorFiles?.Add(record);
                    Log.Error(error + "  " + url);
                }
            }
        }
    }

    /// <summary>Writes a fetched file in place; the error text when its MD5 is not the listed one or it cannot be written.</summary>
    string? Store(AppDownFileData record, byte[] data)
    {
        // A file that does not match its list entry would be taken as current by every later run.
        string md5 = Convert.ToHexStringLower(MD5.HashData(data));
        if (!string.Equals(md5, record.md5, StringComparison.OrdinalIgnoreCase)) return "MD5 mismatch (" + md5 + ")";
        string? path = LocalPath(record.name);
        if (path == null) return "unsafe file name";
        try { AtomicFile.WriteAllBytes(path, data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return null;
    }

    public IEnumerator UpdateDownloadSize()
    {
        // Has no end of its own; it runs until stopped through updateDownloadSizeCor.
        while (true)
        {
            action_updateProgress?.Invoke((int)updateFilesFinishedSize, updateFilesTotalSize);
            yield return downloadUpdateSizeWait;
        }
    }

    public void UpdateFinished()
    {
        updateFinishedCount++;
        // Only the last worker gets past this: with 4 workers the first three calls return here,
        // so no download is still running below.
        if (updateFinishedCount < maxUpdateCount) return;
        if (downloadErrorFiles == null || downloadErrorFiles.Count == 0)
        {
            CoroutineManager.Instance.StartCor(this, DelayCallFinished());
            return;
        }
        CoroutineManager.Instance.StopCor(this, updateDownloadSizeCor);
        action_updateError?.Invoke((int)ErrorState.FileDownError, "部分文件下载错误！");
        SaveFileList(false);
    }

    public IEnumerator DelayCallFinished()
    {
        yield return DelayCallFinishedWait;
        // Stopped before SaveFileList, so no late report can follow the final one, which gives the
        // total as finished.
        CoroutineManager.Instance.StopCor(this, updateDownloadSizeCor);
        SaveFileList(true);
    }

    public void SaveFileList(bool isUpdateFinished)
    {
        if (isUpdateFinished)
        {
            AtomicFile.WriteAllText(filesOutPath, serverFilesContent ?? "");
            action_updateProgress?.Invoke(updateFilesTotalSize, updateFilesTotalSize);
            action_updateFinished?.Invoke();
            return;
        }
        // Null after Clear, which the error callback may have called just before; then nothing is
        // stored.
        if (dic_localFiles == null) return;
        // Finished records replace their old entries, while failed files keep theirs or stay
        // absent. If a arrives and b fails, the next run against the same server list queues only
        // b.
        foreach (var record in updateFinishedFiles ?? []) dic_localFiles[record.name] = record;
        AtomicFile.WriteAllText(filesOutPath, string.Concat(dic_localFiles.Values.Select(r => (r.content ?? "") + "\n")));
    }
}
