/*
 * Shows the patch flow's messages to the player and sends the player's answers back as user
 * messages. Awake finds the controls and subscribes; after that a single handler turns each event
 * into step text, progress or a message box. The flow changes state only on the answer it awaits,
 * so the message tied to a box must match the one the failing node set. Boxes are copies of one
 * hidden template and are pooled: a dismissed box is reused before another copy is made. The close
 * event destroys the window's object, and OnDestroy then drops the subscriptions.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Events;

/// <summary>
/// The boot screen: the step text, the download progress (slider and megabytes) and a retry box for each
/// failure, whose OK sends the user message that retries the step. It starts the download itself as soon
/// as the flow announces files, and reports the launcher events progress start and completed.
/// </summary>
public sealed class PatchWindow : Component
{
    readonly EventGroup _eventGroup = new();
    /// <summary>
    /// Grows only when all existing boxes are showing; boxes stay in the list after they are
    /// hidden.
    /// </summary>
    readonly List<MessageBox> _msgBoxList = new();
    /// <summary>
    /// The template that boxes are copied from; it is itself never shown, and is null when the
    /// scene object lacks it.
    /// </summary>
    SceneObject? _messageBoxObj;
    Slider? _slider;
    Text? _tips;

    protected override void Awake()
    {
        _slider = Transform.Find("UIWindow/Slider")?.SceneObject.GetComponent<Slider>();
        _tips = Transform.Find("UIWindow/Slider/txt_tips")?.SceneObject.GetComponent<Text>();
        if (_tips != null) _tips.Value = Text("system_init_doing");
        _messageBoxObj = Transform.Find("UIWindow/MessgeBox")?.SceneObject;
        _messageBoxObj?.SetActive(false);

        // Without an initialised bus nothing is subscribed, and the window keeps the text set
        // above.
        if (EventBus.IsInitialized)
        {
            _eventGroup.AddListener<PatchEventDefine.InitializeFailed>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.PatchStepsChange>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.FoundUpdateFiles>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.DownloadUpdate>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.PackageVersionRequestFailed>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.PackageManifestUpdateFailed>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.WebFileDownloadFailed>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.ScriptCacheFailed>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.StorageFull>(OnHandleEventMessage);
            _eventGroup.AddListener<PatchEventDefine.ClosePatchWindow>(OnHandleCloseWindow);
        }
        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.ProgressStart());
    }

    protected override void OnDestroy()
    {
        // Sent whenever the window is destroyed, not only through the close event.
        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.ProgressCompleted());
        _eventGroup.RemoveAllListener();
    }

    static string Text(string key) => GameLancher.Instance?.LanguageConstSettings?.Get(key) ?? "";

    void OnHandleCloseWindow(IEventMessage message) => EngineObject.Destroy(SceneObject);

    void OnHandleEventMessage(IEventMessage message)
    {
        switch (message)
        {
            case PatchEventDefine.PatchStepsChange step:
                if (_tips != null) _tips.Value = step.Tips;
                Log.Info(step.Tips);
                break;
            case PatchEventDefine.FoundUpdateFiles:
                // Answers at once, without asking the player; FsmCreateDownloader has already set
                // this message as the awaited one.
                UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
                break;
            case PatchEventDefine.DownloadUpdate d:
                // The slider follows file counts while the text follows bytes, so the two can
                // differ. The cast avoids integer division: 3 of 4 files gives 0.75, not 0. A
                // total of zero gives 0 instead of a division by zero.
                if (_slider != null) _slider.Value = d.TotalDownloadCount == 0 ? 0 : (float)d.CurrentDownloadCount / d.TotalDownloadCount;
                if (_tips != null) _tips.Value = ProgressText(d.CurrentDownloadSizeBytes, d.TotalDownloadSizeBytes);
                break;
            case PatchEventDefine.InitializeFailed:
                ShowMessageBox(Text("system_init_failed"), UserEventDefine.UserTryInitialize.SendEventMessage);
                break;
            case PatchEventDefine.PackageVersionRequestFailed:
                ShowMessageBox(Text("system_req_package_version"), UserEventDefine.UserTryRequestPackageVersion.SendEventMessage);
                break;
            case PatchEventDefine.PackageManifestUpdateFailed:
                ShowMessageBox(Text("system_update_manifest_failed"), UserEventDefine.UserTryUpdatePackageManifest.SendEventMessage);
                break;
            case PatchEventDefine.WebFileDownloadFailed failed:
                ShowMessageBox(string.Format(CultureInfo.InvariantCulture, Text("system_download_failed"), failed.FileName),
                    UserEventDefine.UserTryDownloadWebFiles.SendEventMessage);
                break;
            case PatchEventDefine.StorageFull full:
                // The text gets the megabytes still needed, not the file name; OK sends the same
                // retry as a failed download.
                ShowMessageBox(string.Format(CultureInfo.InvariantCulture, Text("system_storage_full"), NeededMegabytes(full.NeededBytes)),
                    UserEventDefine.UserTryDownloadWebFiles.SendEventMessage);
                break;
            case PatchEventDefine.ScriptCacheFailed:
                ShowMessageBox(Text("system_script_load_failed"), UserEventDefine.UserTryDownloadWebFiles.SendEventMessage);
                break;
            default:
                // Each event type subscribed with this handler needs a case above, or its first
                // message throws here.
                throw new NotImplementedException(message.GetType().FullName);
        }
    }

    /// <summary>"C MB/T MB" with one decimal, in single precision, whatever the machine's culture.</summary>
    public static string ProgressText(long currentBytes, long totalBytes)
    {
        // 1048576 is 1024 * 1024, so 1572864 of 10485760 bytes reads "1.5MB/10.0MB".
        const float PerMegabyte = 1f / 1048576f;
        float c = currentBytes * PerMegabyte, t = totalBytes * PerMegabyte;
        return c.ToString("f1", CultureInfo.InvariantCulture) + "MB/" + t.ToString("f1", CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>Megabytes with one decimal, rounded up: the room asked for is never less than what is needed.</summary>
    public static string NeededMegabytes(long bytes) =>
        (Math.Ceiling(bytes / 104857.6) / 10).ToString("f1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the text in the first hidden box, or in a new copy of the template when all are in
    /// use. A box still on screen is never overwritten, so its pending action is kept.
    /// </summary>
    public void ShowMessageBox(string content, Action? ok)
    {
        // The log says what the player was asked, so a report of a stuck boot shows why.
        Log.Info("Patch window box: " + content);
        foreach (var box in _msgBoxList)
        {
            if (!box.ActiveSelf)
            {
                box.Show(content, ok);
                return;
            }
        }
        // With no template no box can be made, and the log line above is the only output.
        if (_messageBoxObj == null) return;
        var copy = SceneObject.Instantiate(_messageBoxObj, _messageBoxObj.Transform.Parent);
        var created = new MessageBox();
        created.Create(copy);
        // Set only on creation: Hide clears the content but leaves the button text, so a reused
        // box still has it.
        created.SetBtnText(Text("system_sure"));
        _msgBoxList.Add(created);
        created.Show(content, ok);
    }

    /// <summary>Boxes made so far, in creation order (tests read them).</summary>
    internal IReadOnlyList<MessageBox> MessageBoxes => _msgBoxList;

    /// <summary>One retry box: a copy of the window's box template.</summary>
    public sealed class MessageBox
    {
        SceneObject? _cloneObject;
        Text? _content;
        Button? _btnOK;
        Text? _btnOkText;
        Action? _clickOK;

        /// <summary>
        /// True only while the clone exists, is alive and is switched on; ShowMessageBox takes a
        /// box for which this is false.
        /// </summary>
        public bool ActiveSelf => _cloneObject is { IsAlive: true, ActiveSelf: true };
        public string Content => _content?.Value ?? "";
        public string ButtonText => _btnOkText?.Value ?? "";
        public SceneObject? CloneObject => _cloneObject;

        public void Create(SceneObject cloneObject)
        {
            _cloneObject = cloneObject;
            _content = cloneObject.Transform.Find("txt_content")?.SceneObject.GetComponent<Text>();
            _btnOK = cloneObject.Transform.Find("btn_ok")?.SceneObject.GetComponent<Button>();
            _btnOkText = cloneObject.Transform.Find("btn_ok/Text")?.SceneObject.GetComponent<Text>();
            // Added once per clone. The listener reads _clickOK at click time, so reusing a box
            // swaps the action without stacking listeners.
            _btnOK?.OnClick.AddListener(OnClickYes);
        }

        public void SetBtnText(string text)
        {
            if (_btnOkText != null) _btnOkText.Value = text;
        }

        public void Show(string content, Action? clickOK)
        {
            if (_content != null) _content.Value = content;
            _clickOK = clickOK;
            _cloneObject?.SetActive(true);
            // A reused box keeps its old place among its siblings, so it is moved to the end each
            // time it is shown.
            _cloneObject?.Transform.SetAsLastSibling();
        }

        public void OnClickYes()
        {
            // Runs before Hide, while the box still counts as active: a failure raised during the
            // action gets a different box, which the Hide below does not wipe.
            _clickOK?.Invoke();
            Hide();
        }

        public void Hide()
        {
            if (_content != null) _content.Value = "";
            // Drops the finished action, so a later OnClickYes does nothing until Show sets a new
            // one.
            _clickOK = null;
            _cloneObject?.SetActive(false);
        }
    }
}
