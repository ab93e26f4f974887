using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Lua;

/// <summary>
/// Binds script functions to the events of UI controls for one script view. Each Add finds (or adds) the
/// control on the object, attaches a listener and records the function under the object's instance id in
/// one of four maps; the listener owns the recorded functions and disposes them when they are displaced,
/// removed or cleared, after which the attached control listeners call nothing. Kinds that share a map
/// share the object's one entry there, so an Add of one kind displaces another kind's function.
/// </summary>
public class UIEventListener
{
    /// <summary>Scroll positions closer than this (squared) to the last one reported are not reported again.</summary>
    const float SameScrollPositionSquared = 9.99999944e-11f;

    // click, toggle, slider, scroll, input change, dropdown select, input end edit, begin drag
    readonly Dictionary<string, ScriptFunction> map_func = new();
    // long press, drag
    readonly Dictionary<string, ScriptFunction> map_func1 = new();
    // press down, end drag
    readonly Dictionary<string, ScriptFunction> map_func2 = new();
    // press up
    readonly Dictionary<string, ScriptFunction> map_func3 = new();
    Vector2 srb;

    /// <summary>A new listener on every call: each view owns its own.</summary>
    public static UIEventListener Get() => new();

    public void AddClick(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<Button>()!.OnClick.AddListener(() => f.Call(go));
    }

    public void AddToggle(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<Toggle>()!.OnValueChanged.AddListener(on => f.Call(go, on));
    }

    public void AddSlider(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<Slider>()!.OnValueChanged.AddListener(value => f.Call(go, value));
    }

    public void AddScrollRect(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<ScrollRect>()!.OnValueChanged.AddListener(p =>
        {
            // One last position for the whole listener, whichever scroll rect reported it.
            if (Vector2.DistanceSquared(p, srb) < SameScrollPositionSquared) return;
            srb = p;
            f.Call(go, p);
        });
    }

    public void AddLongPress(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func1) is not { } f) return;
        go.GetOrAddComponent<UIButton>()!.OnLongPress.AddListener(() => f.Call(go));
    }

    public void AddPressDown(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func2) is not { } f) return;
        go.GetOrAddComponent<UIButton>()!.OnPressDown.AddListener(() => f.Call(go));
    }

    public void AddPressUp(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func3) is not { } f) return;
        go.GetOrAddComponent<UIButton>()!.OnPressUp.AddListener(() => f.Call(go));
    }

    public void AddInputChange(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<InputField>()!.OnValueChanged.AddListener(text => f.Call(go, text));
    }

    public void AddDropdownSelect(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<Dropdown>()!.OnValueChanged.AddListener(index => f.Call(go, index));
    }

    public void AddInputEndEdit(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<InputField>()!.OnEndEdit.AddListener(text => f.Call(go, text));
    }

    public void AddBeginDrag(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func) is not { } f) return;
        go.GetOrAddComponent<UGUIDrag>()!.beginDrag += () => f.Call();
    }

    public void AddDrag(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func1) is not { } f) return;
        go.GetOrAddComponent<UGUIDrag>()!.drag += delta => f.Call(delta);
    }

    public void AddEndDrag(SceneObject? go, ScriptFunction? func)
    {
        if (Record(go, func, map_func2) is not { } f) return;
        go.GetOrAddComponent<UGUIDrag>()!.endDrag += () => f.Call();
    }

    public void RemoveClick(SceneObject? go) => Remove<Button>(go, b => b.OnClick.RemoveAllListeners(), map_func);
    public void RemoveToggle(SceneObject? go) => Remove<Toggle>(go, t => t.OnValueChanged.RemoveAllListeners(), map_func);
    public void RemoveSlider(SceneObject? go) => Remove<Slider>(go, s => s.OnValueChanged.RemoveAllListeners(), map_func);
    public void RemoveScrollRect(SceneObject? go) => Remove<ScrollRect>(go, s => s.OnValueChanged.RemoveAllListeners(), map_func);
    public void RemovedLongPress(SceneObject? go) => Remove<UIButton>(go, b => b.OnLongPress.RemoveAllListeners(), map_func1);
    public void RemovedPressDown(SceneObject? go) => Remove<UIButton>(go, b => b.OnPressDown.RemoveAllListeners(), map_func2);
    public void RemovedPressUp(SceneObject? go) => Remove<UIButton>(go, b => b.OnPressUp.RemoveAllListeners(), map_func3);
    public void RemovedInputChange(SceneObject? go) => Remove<InputField>(go, i => i.OnValueChanged.RemoveAllListeners(), map_func);
    public void RemovedDropdownSelect(SceneObject? go) => Remove<Dropdown>(go, d => d.OnValueChanged.RemoveAllListeners(), map_func);
    public void RemovedInputEndEdit(SceneObject? go) => Remove<InputField>(go, i => i.OnEndEdit.RemoveAllListeners(), map_func);
    public void RemovedBeginDrag(SceneObject? go) => Remove<UGUIDrag>(go, d => d.beginDrag = null, map_func);
    public void RemovedDrag(SceneObject? go) => Remove<UGUIDrag>(go, d => d.drag = null, map_func1);
    public void RemovedEndDrag(SceneObject? go) => Remove<UGUIDrag>(go, d => d.endDrag = null, map_func2);

    /// <summary>Disposes every recorded function and empties the maps; attached control listeners stay and call nothing.</summary>
    public void Clear()
    {
        Dictionary<string, ScriptFunction>[] maps = [map_func, map_func1, map_func2, map_func3];
        foreach (var map in maps)
            foreach (var f in map.Values) f.Dispose();
        foreach (var map in maps) map.Clear();
    }

    static string Key(SceneObject go) => go.InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Records the function for the object and gives back the one the new control listener must hold; null
    /// when the object or the function is missing (then nothing is attached).
    /// </summary>
    static ScriptFunction? Record(SceneObject? go, ScriptFunction? func, Dictionary<string, ScriptFunction> map)
    {
        if (go is not { IsAlive: true } || func == null) return null;
        return AddFuncToMap(go, func, map);
    }

    static ScriptFunction AddFuncToMap(SceneObject go, ScriptFunction func, Dictionary<string, ScriptFunction> map)
    {
        string key = Key(go);
        if (!map.TryGetValue(key, out var held))
        {
            map[key] = func;
            return func;
        }
        if (ReferenceEquals(held, func)) return func;
        // A second handle on the function already recorded (the binding makes one per call) folds into the
        // recorded one, so that displacing or removing the entry silences every listener bound to it.
        if (held.Equals(func) && !held.IsDisposed)
        {
            func.Dispose();
            return held;
        }
        held.Dispose();
        map[key] = func;
        return func;
    }

    static void RemoveFuncByMap(SceneObject go, Dictionary<string, ScriptFunction> map)
    {
        if (map.Remove(Key(go), out var held)) held.Dispose();
    }

    static void Remove<T>(SceneObject? go, Action<T> detach, Dictionary<string, ScriptFunction> map) where T : Component
    {
        if (go is not { IsAlive: true } || go.GetComponent<T>() is not { } control) return;
        detach(control);
        RemoveFuncByMap(go, map);
    }
}
