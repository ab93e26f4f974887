/*
 * Shows one scratch-card level and passes join clicks to the callback in its data. Awake adds the
 * click handler, which reads _data at click time, so SetData can run again for another level
 * without touching the listener.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>One level: free or its cost, the top reward and pictures; its join button reports the level.</summary>
public class ScratchoffGameLevelSelectItem : Component
{
    public Button? BtnJoin;
    public Text? LabFree;
    public SceneObject? ObjConsume;
    public Text? LabConsume;
    public Text? Lab_MaxReward;
    public Image? ImgGear;
    public Image? ImgIcon;

    internal ScratchoffLevelSelectItemData _data;

    protected override void Awake()
    {
        if (IsAliveObject(BtnJoin)) BtnJoin!.OnClick.AddListener(OnClickHandler);
    }

    public void SetData(ScratchoffLevelSelectItemData v)
    {
        if (v.IsFree)
        {
            // The cost text keeps its old value here, hidden along with ObjConsume.
            Shown.SetActive(LabFree, true);
            Shown.SetActive(ObjConsume, false);
        }
        else
        {
            if (IsAliveObject(LabConsume)) LabConsume!.Value = Shown.Number(v.Consume);
            Shown.SetActive(ObjConsume, true);
            Shown.SetActive(LabFree, false);
        }
        if (IsAliveObject(Lab_MaxReward)) Lab_MaxReward!.Value = Shown.Number(v.MaxReward);
        if (IsAliveObject(ImgIcon)) ImgIcon!.Sprite = v.IconSprite;
        if (IsAliveObject(ImgGear)) ImgGear!.Sprite = v.GearSprite;
        // Copies the struct, so later changes to the caller's fields do not reach this item.
        _data = v;
    }

    /// <summary>
    /// Before SetData runs, Action is null and a click does nothing.
    /// </summary>
    void OnClickHandler() => _data.Action?.Invoke(_data.Level);
}
