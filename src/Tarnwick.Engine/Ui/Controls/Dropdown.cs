/*
 * Keeps a chosen index into a list of options, mirrors that option in a caption, and builds a
 * pop-up list on demand. A left click runs Show, which clones the template, makes one toggle row
 * per option and puts a blocker under the list. A row's toggle leads to Choose and a click on the
 * blocker to Hide; both, like disabling the control, end in DestroyList, which drops the pop-up
 * objects and row toggles held in fields. The index changes through Set, except that ClearOptions
 * resets it directly.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A control that shows the chosen option and, when clicked, a list of all options built from its
/// template: an inactive object holding one item with a toggle (and the item's text and image). The list
/// is drawn above everything on a canvas of its own; a click outside it closes it, a click on an item
/// chooses that option. <see cref="OnValueChanged"/> reports the chosen index when it changes.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Canvas order of the open list and of the blocker under it: above the game's layers.</summary>
    const int ListSortingOrder = 30000;

    [SerializeField] RectTransform? template;
    [SerializeField] Text? captionText;
    [SerializeField] Image? captionImage;
    [SerializeField] Text? itemText;
    [SerializeField] Image? itemImage;
    [SerializeField] List<DropdownOption> options = new();
    /// <summary>
    /// May lie outside the options, for example after Options is given a shorter list;
    /// RefreshShownValue then shows an empty caption.
    /// </summary>
    [SerializeField] int value;
    [SerializeField] UiEvent<int> onValueChanged = new();

    SceneObject? _list, _blocker;
    /// <summary>
    /// Toggles of the open list in option order, so a position here is also an option index.
    /// </summary>
    readonly List<Toggle> _items = new();

    public RectTransform? Template { get => template; set => template = value; }
    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public Text? ItemText { get => itemText; set => itemText = value; }
    public Image? ItemImage { get => itemImage; set => itemImage = value; }
    public UiEvent<int> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }

    public List<DropdownOption> Options
    {
        get => options;
        set { options = value ?? new(); RefreshShownValue(); }
    }

    /// <summary>The chosen option's index; set values are kept within the options.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    /// <summary>
    /// Tests that the object is alive, not just set, so a list destroyed from elsewhere counts as
    /// closed and Show can open a new one.
    /// </summary>
    public bool IsExpanded => _list is { IsAlive: true };

    void Set(int input, bool notify)
    {
        if (options.Count == 0) return;
        // With three options, 7 becomes 2 and -1 becomes 0. The comparison below uses the clamped
        // index, so setting 7 while 2 is chosen raises no event.
        int next = Math.Clamp(input, 0, options.Count - 1);
        if (next == value) return;
        value = next;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(value);
    }

    public void AddOptions(List<DropdownOption>? list)
    {
        if (list == null) return;
        options.AddRange(list);
        RefreshShownValue();
    }

    public void AddOptions(List<string>? texts)
    {
        if (texts == null) return;
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite>? images)
    {
        if (images == null) return;
        foreach (var s in images) options.Add(new DropdownOption("", s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly, so listeners are not told; Set would return early here because the
        // options are already empty.
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption text and image.</summary>
    public void RefreshShownValue()
    {
        var shown = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText is { IsAlive: true } t) t.Value = shown?.text ?? "";
        if (captionImage is { IsAlive: true } img)
        {
            img.Sprite = shown?.image;
            img.Enabled = shown?.image != null;
        }
    }

    /// <summary>
    /// Deserialized fields bypass the property setters, so the caption is filled once here.
    /// </summary>
    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        DestroyList();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Backend.MouseButton.Left) Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        // A toggle on the template's own root is refused too: the rows are copies of an item
        // placed under that item's parent, which must lie inside the list.
        if (template is not { IsAlive: true } tpl || tpl.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true) is not { } itemToggle
            || itemToggle.Transform == tpl)
        {
            Log.Error($"The dropdown template of '{Name}' is not valid: it needs a child item with a Toggle");
            return;
        }

        var list = SceneObject.Instantiate(tpl.SceneObject, tpl.Parent);
        list.Name = "Dropdown List";
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        list.AddComponent<GraphicRaycaster>();
        list.SetActive(true);
        _list = list;

        // The clone has the same child names as the template, so the name path from the template's
        // root finds the matching item in the clone. It is not null because the toggle was found
        // below tpl.
        var itemPath = PathBelow(tpl, itemToggle.Transform)!;
        var item = list.Transform.Find(itemPath)!.SceneObject;
        var content = (RectTransform)item.Transform.Parent!;
        var itemRect = (RectTransform)item.Transform;
        float itemHeight = itemRect.Rect.Height;
        string? textPath = itemText is { IsAlive: true } ? PathBelow(itemToggle.Transform, itemText.Transform) : null;
        string? imagePath = itemImage is { IsAlive: true } ? PathBelow(itemToggle.Transform, itemImage.Transform) : null;

        _items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var copy = SceneObject.Instantiate(item, content);
            copy.Name = $"Item {i.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {options[i].text}";
            copy.SetActive(true);
            var rt = (RectTransform)copy.Transform;
            // Y points up, so each row goes one item height lower: at height 20, row 2 sits 40
            // below the first.
            rt.AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0, itemHeight * i);
            if (textPath != null && copy.Transform.Find(textPath)?.SceneObject.GetComponent<Text>() is { } label) label.Value = options[i].text;
            if (imagePath != null && copy.Transform.Find(imagePath)?.SceneObject.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = options[i].image;
                picture.Enabled = options[i].image != null;
            }
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.Group = null;
            // Set silently and before the listener is added, so marking the current option does
            // not run Choose while the list is being built.
            toggle.SetIsOnWithoutNotify(i == value);
            // The lambda needs its own copy: a for loop shares one i, which would equal
            // options.Count by the time a row is clicked.
            int index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
            _items.Add(toggle);
        }
        // Hidden only after the loop, having served as the pattern for the copies and their
        // positions.
        item.SetActive(false);

        // The content holds every item; a list shorter than its viewport shrinks to fit.
        float needed = itemHeight * options.Count + Math.Max(0, content.Rect.Height - itemHeight);
        // The content's height beyond one item is kept as padding. With items of 20, content of 28
        // and 5 options, needed is 100 + 8 = 108, so the height grows by 80.
        content.SizeDelta = content.SizeDelta with { Y = content.SizeDelta.Y + needed - content.Rect.Height };
        // Continuing that example, a parent 150 high leaves 42 spare, which is taken off the list.
        // Without a RectTransform parent the result is 0 and the list keeps its size.
        float spare = (content.Parent as RectTransform)?.Rect.Height - needed ?? 0;
        if (spare > 0 && list.Transform is RectTransform listRect) listRect.SizeDelta = listRect.SizeDelta with { Y = listRect.SizeDelta.Y - spare };

        _blocker = MakeBlocker();
    }

    /// <summary>A transparent full-screen catcher under the list: a click anywhere else closes it.</summary>
    SceneObject? MakeBlocker()
    {
        var root = Transform is RectTransform rt ? rt.Canvas?.RootCanvas : null;
        // Without a canvas above, the list still opens, but has no blocker to close it.
        if (root == null) return null;
        var o = new SceneObject(SceneObject.Host, "Blocker", typeof(RectTransform));
        var b = (RectTransform)o.Transform;
        b.SetParent(root.Transform, worldPositionStays: false);
        b.AnchorMin = Vector2.Zero;
        b.AnchorMax = Vector2.One;
        b.SizeDelta = Vector2.Zero;
        var canvas = o.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list, so the rows stay above the blocker while it covers canvases of lower
        // order.
        canvas.SortingOrder = ListSortingOrder - 1;
        o.AddComponent<GraphicRaycaster>();
        o.AddComponent<Image>().Color = Color.Clear;
        o.AddComponent<Button>().OnClick.AddListener(Hide);
        return o;
    }

    void Choose(int index)
    {
        // Clicking the row already chosen switches its toggle off; it is put back on silently so
        // that Choose is not entered again.
        if (index < _items.Count && !_items[index].IsOn) _items[index].SetIsOnWithoutNotify(true);
        // Listeners run while the list is still open. If one disables this control, the list is
        // already gone and Hide returns at once.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!IsExpanded) return;
        DestroyList();
        // Selection returns to the control only on this path; OnDisable calls DestroyList directly
        // and skips it.
        if (IsActive()) Select();
    }

    void DestroyList()
    {
        if (_list is { IsAlive: true } l) EngineObject.Destroy(l);
        if (_blocker is { IsAlive: true } b) EngineObject.Destroy(b);
        // Cleared at once, so IsExpanded is false as soon as this returns.
        _list = _blocker = null;
        _items.Clear();
    }

    /// <summary>The path from <paramref name="root"/> down to <paramref name="target"/> ("a/b"), or null when it is not below it.</summary>
    static string? PathBelow(Transform root, Transform target)
    {
        var parts = new List<string>();
        for (var t = target; t != null; t = t.Parent)
        {
            // Names were gathered from the target upwards, so Item, Content, Viewport becomes
            // "Viewport/Content/Item". The root's own name is left out, and a target equal to the
            // root gives an empty path.
            if (t == root) { parts.Reverse(); return string.Join('/', parts); }
            parts.Add(t.SceneObject.Name);
        }
        return null;
    }
}
