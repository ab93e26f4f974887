using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>One choice of the join panel: its reward and icon.</summary>
public class ScratchoffGameJoinItem : Component
{
    public Button? BtnHelp;
    public Text? LabReward;
    public Image? ImgIcon;

    public void SetData(ScratchoffGameJoinItemData v)
    {
        if (IsAliveObject(LabReward)) LabReward!.Value = Shown.Number(v.Reward);
        if (IsAliveObject(ImgIcon)) ImgIcon!.Sprite = v.Sprite;
    }
}
