using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>
/// Keeps one of its tabs selected and reports the selected tab's number. It can build its tabs from a
/// template tab (<see cref="Create"/>); the clones are placed by the layout of the template's parent.
/// </summary>
public class UGUITabGroup : UGUIBaseTabGroup
{
    public UGUITab? currentSelect;
    Action<int>? onSelected;
    public bool isStartNotify;
    public bool isAutoCreate;
    public int autoCreateCount;
    public UGUITab? tab;
    List<UGUITab>? tabs;

    /// <summary>The tabs built by the last <see cref="Create"/>, in index order; none before.</summary>
    public IReadOnlyList<UGUITab>? Tabs => tabs;

    public void Create()
    {
        if (!isAutoCreate || autoCreateCount is 0 or 1) return;
        tabs = new List<UGUITab>();
        for (int index = 0; index < autoCreateCount; index++) CreateTab(index);
    }

    public void CreateTab(int index)
    {
        if (tab is not { IsAlive: true } template) return;
        var clone = SceneObject.Instantiate(template.SceneObject, template.Transform.Parent);
        clone.Transform.LocalRotation = Quaternion.Identity;
        if (clone.Transform is RectTransform rt) rt.AnchoredPosition3D = Vector3.Zero;
        else clone.Transform.LocalPosition = Vector3.Zero;
        clone.Transform.LocalScale = Vector3.One;
        clone.SetActive(true);
        if (template.SceneObject.ActiveSelf) template.SceneObject.SetActive(false);

        var created = clone.GetComponent<UGUITab>()!;
        created.group = this;
        created.intParam = index;
        created.isOn = index == 0;
        (tabs ??= new List<UGUITab>()).Add(created);
    }

    public override void SetTabOn(UGUITab tab)
    {
        if (tab.isOn) return;
        if (currentSelect is { IsAlive: true } current)
        {
            if (current == tab)
            {
                tab.SetSelect(true);
                Notify(tab);
                return;
            }
            current.SetSelect(false);
        }
        tab.SetSelect(true);
        currentSelect = tab;
        Notify(tab);
    }

    public void Notify(UGUITab tab) => onSelected?.Invoke(tab.intParam);

    public void OnSelected(Action<int>? callback)
    {
        onSelected = callback;
        if (isStartNotify && currentSelect is { IsAlive: true } current && callback != null) callback(current.intParam);
    }

    public int GetCurrentSelect() => currentSelect is { IsAlive: true } c ? c.intParam : -1;

    public void SelectIndex(int index)
    {
        if (tabs != null && index >= 0 && index < tabs.Count) tabs[index].isOn = true;
    }
}
