/*
 * Keeps a row of pages in _list and gives objects only to those near the view, which UpdateView
 * decides from the content's x. Awake has to run before InitListView builds the row. OnDrag moves
 * the content with the pointer, OnEndDrag picks the page and starts a glide, and Update carries
 * the glide to its end and then calls OnToggleChange. JumpToIndex uses the same glide or goes
 * there at once.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// A horizontal row of equal pages built from one template. The user drags the row; after each drag it
/// glides one page on or back so that a page lines up with the view's left edge. Only pages within about
/// one view width have objects, parked ones are reused oldest first. Page indices are 0-based.
/// </summary>
public class PosterScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public SceneObject? prefab;
    public float space;
    public SceneObject? rightArrowBtn;
    public SceneObject? leftArrowBtn;
    /// <summary>
    /// Set it before Awake, which copies it to _curveEnd: Update takes the progress from the copy
    /// and the end from this field.
    /// </summary>
    public float autoMoveToResetTime = 0.3f;

    float _curveEnd;
    bool _isDrag;
    Vector2 _startDragPosition;
    float _beginDragPosX;
    /// <summary>
    /// While dragging, the pointer's distance from where the drag began; after the release or in an
    /// animated jump, the whole distance of the glide from _resetX.
    /// </summary>
    float _offsetX;
    Vector2 _startBeginDragPos;
    bool _isResetDoing;
    float _autoResetTime;
    Vector2 _autoResetPos;
    float _resetX;
    float _viewWidth;
    float _outScreenValidSpace;
    RectTransform? _rectTransform, _prefabRectTransform;
    int _showIndex;
    float _updateViewAndPointX;
    readonly List<PosterItem> _list = new(4);
    readonly List<SceneObject> _pool = new();

    public Action<SceneObject>? EnableItem { get; set; }
    public Action<int, SceneObject>? UpdateItem { get; set; }
    public Action<int>? OnToggleChange { get; set; }

    internal int ListCount => _list.Count;
    public int ShowIndex => _showIndex;
    public bool IsGliding => _isResetDoing;

    protected override void Awake()
    {
        if (prefab is { IsAlive: true } p) p.SetActive(false);
        _curveEnd = autoMoveToResetTime;
        _showIndex = 0;
        _rectTransform = Transform as RectTransform;
        _viewWidth = _rectTransform?.Rect.Width ?? 0;
        _outScreenValidSpace = _viewWidth;
        if (content is { IsAlive: true } c)
        {
            // Content and template share a left middle anchor and pivot, so the content x that
            // lines a page up is the negative of the page's x.
            c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0, 0.5f);
            c.AnchoredPosition = Vector2.Zero;
        }
        _prefabRectTransform = prefab?.Transform as RectTransform;
        if (_prefabRectTransform != null)
            _prefabRectTransform.AnchorMin = _prefabRectTransform.AnchorMax = _prefabRectTransform.Pivot = new Vector2(0, 0.5f);
    }

    protected override void OnDestroy()
    {
        UpdateItem = null;
        EnableItem = null;
    }

    public void AddListener(Action<SceneObject>? enableItemCall, Action<int, SceneObject>? updateItemCall, Action<int>? selectRefreshCall)
    {
        EnableItem = enableItemCall;
        UpdateItem = updateItemCall;
        OnToggleChange = selectRefreshCall;
    }

    /// <summary>
    /// A count of 0 or less changes nothing, so the old row stays. All objects are parked first, so
    /// the callbacks run again for the pages near the view. Pages 300 wide with space 20 lie at 0,
    /// 320 and 640, and three of them make the content 940 wide.
    /// </summary>
    public void InitListView(int count)
    {
        if (count <= 0 || content is not { IsAlive: true } c || _prefabRectTransform == null) return;
        foreach (var page in _list) Park(page);
        _list.Clear();
        float w = _prefabRectTransform.Rect.Width;
        float y = _prefabRectTransform.AnchoredPosition.Y;
        for (int i = 0; i < count; i++) _list.Add(new PosterItem { Index = i, Position = new Vector2(i * (w + space), y) });
        c.SizeDelta = c.SizeDelta with { X = count * w + (count - 1) * space };
        // A shorter list keeps the content where it is but must not leave the current page past its end.
        _showIndex = Math.Min(_showIndex, count - 1);
        UpdateView();
        RefreshArrows();
    }

    void Park(PosterItem page)
    {
        if (page.Prefab == null) return;
        page.Prefab.SetActive(false);
        _pool.Add(page.Prefab);
        page.Prefab = null;
    }

    void UpdateView()
    {
        if (content is not { IsAlive: true } c) return;
        float x = c.AnchoredPosition.X;
        float v = _outScreenValidSpace;
        foreach (var page in _list)
        {
            float left = -page.Position.X;
            // left is the content x that would put this page at the view's left edge. The extra 1
            // lets in a page exactly one view width away: in a view 300 wide at x = -300 the range
            // is -601 to 1, so pages at 0, 300 and 600 are all near.
            bool near = x - v - 1 < left && left < x + v + 1;
            if (near && page.Prefab == null) Show(page, c);
            else if (!near) Park(page);
        }
    }

    void Show(PosterItem page, RectTransform c)
    {
        SceneObject o;
        if (_pool.Count > 0)
        {
            o = _pool[0];
            _pool.RemoveAt(0);
        }
        else o = SceneObject.Instantiate(prefab!, c);
        page.Prefab = o;
        o.SetActive(true);
        // Runs each time an object is put to use, reused ones included, and before it is placed;
        // UpdateItem follows after placing.
        EnableItem?.Invoke(o);
        if (o.Transform is RectTransform rt) rt.AnchoredPosition = page.Position;
        UpdateItem?.Invoke(page.Index, o);
    }

    public void TryUpdateView()
    {
        if (content is not { IsAlive: true } c) return;
        float x = Math.Abs(c.AnchoredPosition.X);
        // Saves walking all pages at each small move: the view is updated only after more than
        // half its width.
        if (Math.Abs(_updateViewAndPointX - x) <= _viewWidth * 0.5f) return;
        _updateViewAndPointX = x;
        UpdateView();
    }

    internal bool CheckIsCanDrag() => _list.Count > 1;

    /// <summary>The pointer in this view's own units, so that a scaled canvas drags the row as far as the finger goes.</summary>
    Vector2 PointerLocal(PointerEventData e) =>
        _rectTransform != null && _rectTransform.ScreenPointToLocalPoint(e.Position, out var p) ? p : e.Position;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CheckIsCanDrag() || content is not { IsAlive: true } c) return;
        _isDrag = true;
        // Breaks off a running glide, whose OnToggleChange call then does not come.
        _isResetDoing = false;
        _startDragPosition = PointerLocal(eventData);
        _startBeginDragPos = c.AnchoredPosition;
        _beginDragPosX = c.AnchoredPosition.X;
        _updateViewAndPointX = Math.Abs(c.AnchoredPosition.X);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CheckIsCanDrag() || !_isDrag || content is not { IsAlive: true } c) return;
        _offsetX = PointerLocal(eventData).X - _startDragPosition.X;
        _startBeginDragPos = c.AnchoredPosition with { X = _beginDragPosX + _offsetX };
        c.AnchoredPosition = _startBeginDragPos;
        TryUpdateView();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!CheckIsCanDrag() || !_isDrag || content is not { IsAlive: true } c) return;
        _isDrag = false;
        // Moves one page at most, however long the drag; at either end the same page glides back
        // into place. This must come before _offsetX is reused: from x = -420 to a page at 640 the
        // glide is -640 + 420 = -220.
        _showIndex = _offsetX < 0 ? Math.Min(_showIndex + 1, _list.Count - 1) : Math.Max(_showIndex - 1, 0);
        _updateViewAndPointX = Math.Abs(c.AnchoredPosition.X);
        _offsetX = -_list[_showIndex].Position.X - c.AnchoredPosition.X;
        RefreshArrows();
        StartGlide(c);
    }

    void StartGlide(RectTransform c)
    {
        _resetX = c.AnchoredPosition.X;
        _autoResetPos = c.AnchoredPosition;
        _autoResetTime = 0;
        _isResetDoing = true;
    }

    protected override void Update()
    {
        if (_isDrag || !_isResetDoing || content is not { IsAlive: true } c) return;
        float t = _autoResetTime + Time.DeltaTime;
        _autoResetTime = t;
        float along = _curveEnd > 0 ? Math.Clamp(t / _curveEnd, 0, 1) : 1;
        // Reckoned from the glide's start and not added up frame by frame, so the last step lands
        // on the page; a length of 0 gets there in one frame.
        _autoResetPos = c.AnchoredPosition with { X = _resetX + _offsetX * along };
        c.AnchoredPosition = _autoResetPos;
        if (t < autoMoveToResetTime)
        {
            TryUpdateView();
            return;
        }
        // Cleared before the callback, so that a jump made in it can start a new glide. UpdateView
        // is called directly because TryUpdateView may have skipped the last stretch.
        _isResetDoing = false;
        UpdateView();
        OnToggleChange?.Invoke(_showIndex);
    }

    /// <summary>Goes to a page; an index outside the pages (there may be none) or the current page does nothing.</summary>
    public void JumpToIndex(int index, bool playAnima)
    {
        if (index < 0 || index >= _list.Count || index == _showIndex || content is not { IsAlive: true } c) return;
        _showIndex = index;
        if (playAnima)
        {
            _offsetX = -_list[index].Position.X - c.AnchoredPosition.X;
            StartGlide(c);
        }
        else
        {
            c.AnchoredPosition = c.AnchoredPosition with { X = -_list[index].Position.X };
            UpdateView();
        }
        RefreshArrows();
    }

    /// <summary>
    /// Goes to the page before the current one, not to the end of the row. The callback runs at
    /// once, and with playAnima again when the glide ends.
    /// </summary>
    public void JumpToLast(bool playAnima)
    {
        if (_list.Count == 0 || _showIndex == 0) return;
        JumpToIndex(_showIndex - 1, playAnima);
        OnToggleChange?.Invoke(_showIndex);
    }

    public void JumpToNext(bool playAnima)
    {
        if (_list.Count == 0 || _showIndex >= _list.Count - 1) return;
        JumpToIndex(_showIndex + 1, playAnima);
        OnToggleChange?.Invoke(_showIndex);
    }

    void RefreshArrows()
    {
        bool any = _list.Count > 0;
        if (rightArrowBtn is { IsAlive: true } r) r.SetActive(any && _showIndex < _list.Count - 1);
        if (leftArrowBtn is { IsAlive: true } l) l.SetActive(any && _showIndex > 0);
    }
}
