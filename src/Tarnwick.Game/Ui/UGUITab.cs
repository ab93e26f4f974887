using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A button that shows one set of objects while selected and another while not. In a group a click
/// selects it through the group; on its own it toggles.
/// </summary>
public class UGUITab : Component
{
    public SceneObject? obj_deselect;
    public SceneObject? obj_select;
    public UGUIBaseTabGroup? group;
    public int intParam;
    bool isSelect;
    Action<bool>? onChange;
    public List<SceneObject?>? selectShowObj;

    public bool isOn
    {
        get => isSelect;
        set
        {
            if (group is not { IsAlive: true } g) SetSelect(value);
            else if (value) g.SetTabOn(this);
        }
    }

    protected override void Awake()
    {
        var button = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => onChange = null;

    /// <summary>Shows and hides the tab's objects for the state and tells <c>onChange</c>, also when nothing changed.</summary>
    public void SetSelect(bool b)
    {
        if (obj_deselect is { IsAlive: true } off) off.SetActive(!b);
        if (obj_select is { IsAlive: true } on) on.SetActive(b);
        if (selectShowObj != null)
            foreach (var o in selectShowObj)
                if (o is { IsAlive: true }) o.SetActive(b);
        isSelect = b;
        onChange?.Invoke(b);
    }

    public void OnChangeValue(Action<bool>? callback) => onChange = callback;

    public void OnClick()
    {
        if (group is not { IsAlive: true } g) SetSelect(!isSelect);
        else if (!isSelect) g.SetTabOn(this);
    }
}
