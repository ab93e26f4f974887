using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Typography;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// The in-game log console: while its object is active, an overlay over the top of the window lists the
/// most recent log lines in their level's colour (newest at the bottom). The back-quote key hides and
/// shows the overlay. A host keeps lines from the moment its first console is created (also while hidden).
/// </summary>
public class LogConsole : Component
{
    const int Kept = 200;

    /// <summary>The lines one host keeps for its consoles.</summary>
    sealed class KeptLines
    {
        public readonly object Gate = new();
        public readonly Queue<LogEntry> Recent = new();
        public int Version;
        bool _listening;

        public void Listen(EngineHost host)
        {
            lock (Gate)
            {
                if (_listening) return;
                _listening = true;
            }
            Log.AddListener(host, Keep);
        }

        void Keep(LogEntry e)
        {
            lock (Gate)
            {
                Recent.Enqueue(e);
                while (Recent.Count > Kept) Recent.Dequeue();
                Version++;
            }
        }
    }

    KeptLines Store => SceneObject.Host.Owned<KeptLines>();

    [SerializeField] int fontSize = 14;
    [SerializeField] float heightFraction = 0.45f;

    readonly List<Text> _lines = new();
    readonly List<LogEntry> _snapshot = new();
    SceneObject? _overlay;
    int _shownVersion = -1;

    public static readonly Color InfoColor = new(0.86f, 0.86f, 0.86f);
    public static readonly Color WarningColor = new(1f, 0.85f, 0.3f);
    public static readonly Color ErrorColor = new(1f, 0.42f, 0.42f);

    /// <summary>Whether the overlay is drawn (the object being active is also needed).</summary>
    public bool Visible
    {
        get => _overlay is { ActiveSelf: true };
        // Has no effect until OnEnable has built the overlay.
        set => _overlay?.SetActive(value);
    }

    public void Toggle() => Visible = !Visible;

    /// <summary>The lines the current host keeps, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Lines
    {
        get
        {
            if (EngineHost.Current is not { } host) return [];
            var store = host.Owned<KeptLines>();
            lock (store.Gate) return store.Recent.ToArray();
        }
    }

    public static void Clear()
    {
        if (EngineHost.Current is not { } host) return;
        var store = host.Owned<KeptLines>();
        lock (store.Gate) { store.Recent.Clear(); store.Version++; }
    }

    // Lines are kept from the console's creation, also when its object starts out inactive.
    private protected override void OnAttached() => Store.Listen(SceneObject.Host);

    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => WarningColor,
        LogLevel.Error => ErrorColor,
        _ => InfoColor,
    };

    protected internal override void OnEnable()
    {
        if (_overlay is not { IsAlive: true }) Build();
        // Enabling shows the overlay even if the key had hidden it before.
        _overlay!.SetActive(true);
        // _version counts up from 0, so -1 makes the next Update refill the labels.
        _shownVersion = -1;
    }

    protected internal override void OnDisable()
    {
        if (_overlay is { IsAlive: true }) _overlay.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_overlay is { IsAlive: true }) EngineObject.DestroyImmediate(_overlay);
    }

    protected internal override void Update()
    {
        if (SceneObject.Host.Backend.Input.WasKeyPressed(Key.Backquote)) Toggle();
        if (!Visible) return;
        int version;
        var store = Store;
        lock (store.Gate)
        {
            version = store.Version;
            if (version == _shownVersion) return;
            _snapshot.Clear();
            _snapshot.AddRange(store.Recent);
        }
        _shownVersion = version;
        int first = Math.Max(0, _snapshot.Count - _lines.Count);
        for (int i = 0; i < _lines.Count; i++)
        {
            int k = first + i;
            var line = _lines[i];
            if (k >= _snapshot.Count) { line.Value = ""; continue; }
            var e = _snapshot[k];
            line.Value = e.TimeUtc.ToLocalTime().ToString("HH:mm:ss ", System.Globalization.CultureInfo.InvariantCulture) + FirstLine(e.Message);
            line.Color = ColorOf(e.Level);
        }
    }

    static string FirstLine(string s)
    {
        // Each entry has one label, so "a\r\nb" is shown as "a …".
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n] + " …";
    }

    /// <summary>A screen canvas of its own, drawn above everything, with one label per visible line.</summary>
    void Build()
    {
        var host = SceneObject.Host;
        _overlay = new SceneObject(host, "LogConsoleOverlay", typeof(RectTransform)) { Layer = 5 };
        _overlay.Transform.SetParent(Transform, worldPositionStays: false);
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;

        var panel = new SceneObject(host, "Panel", typeof(RectTransform)) { Layer = 5 };
        var prt = (RectTransform)panel.Transform;
        prt.SetParent(_overlay.Transform, false);
        prt.AnchorMin = new Vector2(0, 1 - heightFraction);
        prt.AnchorMax = Vector2.One;
        prt.SizeDelta = Vector2.Zero;
        var back = panel.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.78f);
        back.RaycastTarget = false;
        panel.AddComponent<RectMask>();

        float lineHeight = Font.DefaultOf(host).LineHeight(fontSize);
        int count = Math.Max(1, (int)(host.ScreenState.Height * heightFraction / lineHeight));
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject(host, "Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(RectTransform)) { Layer = 5 };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(prt, false);
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(-12, lineHeight);
            rt.AnchoredPosition = new Vector2(6, -4 - i * lineHeight);
            var t = o.AddComponent<Text>();
            t.FontSize = fontSize;
            t.SupportRichText = false; // log text is shown as it is
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.RaycastTarget = false;
            _lines.Add(t);
        }
    }
}
