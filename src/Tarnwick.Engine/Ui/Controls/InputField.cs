using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A single-line text entry. Pressing it gives it the keyboard focus (the first press selects all of the
/// text); typed characters go in at the caret, replacing the selection, up to <see cref="CharacterLimit"/>.
/// Backspace, Delete, Left, Right, Home and End edit and move; a drag selects. Enter submits and ends the
/// edit; Escape restores the text the edit began with and ends it; losing the focus ends it too.
/// <see cref="OnValueChanged"/> reports every change of the text, <see cref="OnEndEdit"/> the end of an edit.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] Text? textComponent;
    [SerializeField] Graphic? placeholder;
    [SerializeField] string text = "";
    [SerializeField] int characterLimit;
    [SerializeField] InputContentType contentType;
    [SerializeField] bool readOnly;
    [SerializeField] bool onFocusSelectAll = true;
    [SerializeField] Color caretColor = new(0.2f, 0.2f, 0.2f);
    [SerializeField] Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    [SerializeField] int caretWidth = 2;
    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    [SerializeField] float caretBlinkRate = 0.85f;
    [SerializeField] UiEvent<string> onValueChanged = new();
    [SerializeField] UiEvent<string> onEndEdit = new();
    [SerializeField] UiEvent<string> onSubmit = new();

    int _caret, _anchor;
    string _original = "";
    double _blinkStart;
    Image? _caretImage, _selectionImage;
    float? _textBaseX;
    float _scrollX;

    public Text? TextComponent { get => textComponent; set { textComponent = value; ShowText(); } }
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; ShowText(); } }
    public InputContentType ContentType { get => contentType; set { contentType = value; ShowText(); } }
    public bool ReadOnly { get => readOnly; set => readOnly = value; }
    public Color CaretColor { get => caretColor; set => caretColor = value; }
    public Color SelectionColor { get => selectionColor; set => selectionColor = value; }
    public UiEvent<string> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }
    public UiEvent<string> OnEndEdit { get => onEndEdit; set => onEndEdit = value ?? new(); }
    public UiEvent<string> OnSubmit { get => onSubmit; set => onSubmit = value ?? new(); }

    /// <summary>Most characters the text may hold; 0 for no limit. A lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Whether the field is taking keyboard input now.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's place as a character index; with a selection, its moving end.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = _anchor = ClampIndex(value); CaretMoved(); }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = ClampIndex(value); CaretMoved(); }
    }

    public int SelectionFocusPosition
    {
        get => _caret;
        set { _caret = ClampIndex(value); CaretMoved(); }
    }

    bool HasTextSelection => _caret != _anchor;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = Cut(value, characterLimit);
        if (value == text) return;
        text = value;
        _caret = ClampIndex(_caret);
        _anchor = ClampIndex(_anchor);
        ShowText();
        if (notify) onValueChanged.Invoke(text);
    }

    /// <summary>The first <paramref name="length"/> characters, without splitting a surrogate pair.</summary>
    static string Cut(string s, int length)
    {
        if (length < s.Length && length > 0 && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }

    int ClampIndex(int i) => Math.Clamp(i, 0, text.Length);

    public void SelectAll()
    {
        _anchor = 0;
        _caret = text.Length;
        CaretMoved();
    }

    /// <summary>Takes the focus and starts an edit.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.Of(SceneObject.Host) is { } es && es.CurrentSelected != SceneObject) es.SetSelected(SceneObject);
        if (IsFocused) return;
        IsFocused = true;
        _original = text;
        if (onFocusSelectAll) SelectAll();
        else CaretPosition = text.Length;
        ShowText();
    }

    /// <summary>Ends the edit (reporting it) and drops the selection; the field stays selected until something else is.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        ShowText();
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        bool hadFocus = IsFocused;
        base.OnPointerDown(eventData); // selects the field, which starts the edit
        if (hadFocus && IsFocused) CaretPosition = IndexAt(eventData.Position);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsFocused || eventData.Button != MouseButton.Left) return;
        SelectionFocusPosition = IndexAt(eventData.Position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || eventData.EventSystem is not { } es) return;
        var input = es.Input;
        if (input.WasKeyPressed(Key.Enter))
        {
            onSubmit.Invoke(text);
            Finish(es);
            return;
        }
        if (input.WasKeyPressed(Key.Escape))
        {
            SetText(_original, notify: true);
            Finish(es);
            return;
        }
        if (input.WasKeyPressed(Key.Left)) MoveCaret(HasTextSelection ? Math.Min(_caret, _anchor) : Step(_caret, -1));
        if (input.WasKeyPressed(Key.Right)) MoveCaret(HasTextSelection ? Math.Max(_caret, _anchor) : Step(_caret, +1));
        if (input.WasKeyPressed(Key.Home)) MoveCaret(0);
        if (input.WasKeyPressed(Key.End)) MoveCaret(text.Length);
        if (readOnly) return;
        if (input.WasKeyPressed(Key.Backspace)) Erase(backwards: true);
        if (input.WasKeyPressed(Key.Delete)) Erase(backwards: false);
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
    }

    void Finish(EventSystem es)
    {
        DeactivateInputField();
        if (es.CurrentSelected == SceneObject) es.SetSelected(null);
    }

    void MoveCaret(int to) => CaretPosition = to;

    /// <summary>One character on from <paramref name="i"/>, stepping over surrogate pairs whole.</summary>
    int Step(int i, int direction)
    {
        int j = ClampIndex(i + direction);
        if (j > 0 && j < text.Length && char.IsLowSurrogate(text[j]) && char.IsHighSurrogate(text[j - 1])) j = ClampIndex(j + direction);
        return j;
    }

    void Erase(bool backwards)
    {
        if (HasTextSelection)
        {
            ReplaceSelection("");
            return;
        }
        int from = backwards ? Step(_caret, -1) : _caret;
        int to = backwards ? _caret : Step(_caret, +1);
        if (from == to) return;
        _caret = _anchor = from;
        SetText(text.Remove(from, to - from), notify: true);
        CaretMoved();
    }

    void Insert(char c)
    {
        int start = Math.Min(_caret, _anchor), end = Math.Max(_caret, _anchor);
        string rest = text.Remove(start, end - start);
        if (!contentType.Accepts(c, rest, start)) return;
        if (characterLimit > 0 && rest.Length + 1 > characterLimit) return;
        ReplaceSelection(c.ToString());
    }

    void ReplaceSelection(string with)
    {
        int start = Math.Min(_caret, _anchor), end = Math.Max(_caret, _anchor);
        string next = text.Remove(start, end - start).Insert(start, with);
        _caret = _anchor = start + with.Length;
        SetText(next, notify: true);
        CaretMoved();
    }

    void CaretMoved()
    {
        _blinkStart = SceneObject.Host.TimeState.RealTime;
        ShowText();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (characterLimit > 0 && text.Length > characterLimit) text = Cut(text, characterLimit);
        ShowText();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        if (_caretImage is { IsAlive: true }) _caretImage.Enabled = false;
        if (_selectionImage is { IsAlive: true }) _selectionImage.Enabled = false;
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused && _caretImage is { IsAlive: true } caret && !HasTextSelection)
        {
            bool on = caretBlinkRate <= 0 || (SceneObject.Host.TimeState.RealTime - _blinkStart) * caretBlinkRate * 2 % 2 < 1;
            caret.Enabled = on;
        }
    }

    /// <summary>What the text component shows: the text (masked for passwords), or the placeholder when empty.</summary>
    void ShowText()
    {
        if (!IsAlive) return;
        if (textComponent is { IsAlive: true } t)
        {
            t.SupportRichText = false; // typed tags stay text, and character indices match the string
            t.HorizontalOverflow = Typography.HorizontalWrapMode.Overflow; // one line: it scrolls instead of wrapping
            t.Value = contentType == InputContentType.Password ? new string('*', text.Length) : text;
        }
        if (placeholder is { IsAlive: true } p) p.Enabled = text.Length == 0;
        ShowCaret();
    }

    void ShowCaret()
    {
        if (textComponent is not { IsAlive: true } t) return;
        bool show = IsFocused && IsActive();
        _ = t.Mesh; // lays the text out now
        var (x, baseline, size) = CaretPlace(t, _caret);
        ScrollTo(t, show ? x : 0);
        if (!show && _caretImage == null) return;
        EnsureMarks(t);
        float ascent = t.Font.Ascent(size), descent = t.Font.Descent(size);
        var caretRect = _caretImage!.RectTransform;
        caretRect.AnchoredPosition = new Vector2(x, baseline - descent);
        caretRect.SizeDelta = new Vector2(caretWidth, ascent + descent);
        _caretImage.Color = caretColor;
        _caretImage.Enabled = show && !HasTextSelection;

        _selectionImage!.Enabled = show && HasTextSelection;
        if (!HasTextSelection) return;
        var (x0, _, _) = CaretPlace(t, Math.Min(_caret, _anchor));
        var (x1, _, _) = CaretPlace(t, Math.Max(_caret, _anchor));
        var selRect = _selectionImage.RectTransform;
        selRect.AnchoredPosition = new Vector2(x0, baseline - descent);
        selRect.SizeDelta = new Vector2(x1 - x0, ascent + descent);
        _selectionImage.Color = selectionColor;
    }

    /// <summary>
    /// Slides a text wider than its rect sideways so that <paramref name="caretX"/> lies inside the rect (a mask
    /// on the field clips the rest); a text that fits sits where the template put it.
    /// </summary>
    void ScrollTo(Text t, float caretX)
    {
        var rt = t.RectTransform;
        _textBaseX ??= rt.AnchoredPosition.X;
        float width = rt.Rect.Width, textWidth = t.Layout.Width + caretWidth;
        if (textWidth <= width) _scrollX = 0;
        else
        {
            if (caretX + caretWidth - _scrollX > width) _scrollX = caretX + caretWidth - width;
            if (caretX < _scrollX) _scrollX = caretX;
            _scrollX = Math.Clamp(_scrollX, 0, textWidth - width);
        }
        var p = rt.AnchoredPosition;
        if (p.X != _textBaseX.Value - _scrollX) rt.AnchoredPosition = p with { X = _textBaseX.Value - _scrollX };
    }

    /// <summary>The caret's x and baseline (from the text rect's upper-left corner) and the font size at an index.</summary>
    static (float X, float Baseline, float Size) CaretPlace(Text t, int index)
    {
        var chars = t.Layout.Chars;
        for (int i = 0; i < chars.Count; i++)
            if (chars[i].SourceIndex >= index) return (chars[i].X, chars[i].Baseline, chars[i].Size);
        if (chars.Count > 0)
        {
            var last = chars[^1];
            return (last.X + last.Advance, last.Baseline, last.Size);
        }
        // Empty: where an aligned line would start.
        var r = t.RectTransform.Rect;
        int column = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float size = t.FontSize;
        float lineHeight = t.Font.Ascent(size) + t.Font.Descent(size);
        float baseline = -t.Font.Ascent(size) - row * (r.Height - lineHeight) / 2;
        return (column * r.Width / 2, baseline, size);
    }

    /// <summary>The character index nearest to a screen point on the text's line.</summary>
    int IndexAt(Vector2 screenPoint)
    {
        if (textComponent is not { IsAlive: true } t || !t.RectTransform.ScreenPointToLocalPoint(screenPoint, out var local)) return _caret;
        _ = t.Mesh;
        var r = t.RectTransform.Rect;
        float x = local.X - r.XMin;
        var chars = t.Layout.Chars;
        for (int i = 0; i < chars.Count; i++)
            if (x < chars[i].X + chars[i].Advance / 2) return ClampIndex(chars[i].SourceIndex);
        return text.Length;
    }

    /// <summary>The caret and selection marks: children of the text, found again after a clone, made on first use.</summary>
    void EnsureMarks(Text t)
    {
        _selectionImage ??= Mark(t, "Selection");
        _caretImage ??= Mark(t, "Caret");
    }

    static Image Mark(Text t, string name)
    {
        var existing = t.Transform.Find(name)?.SceneObject.GetComponent<Image>();
        if (existing != null) return existing;
        var o = new SceneObject(t.SceneObject.Host, name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(t.Transform, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }
}
