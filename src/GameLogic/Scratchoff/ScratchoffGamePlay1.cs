using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>The play panel: references for the scripts, no behaviour of its own.</summary>
public class ScratchoffGamePlay1 : Component
{
    public Text? LabNum;
    public Text? LabMaxNum;
    public Button? BtnHelp;
    public Button? BtnClose;
    public Transform? ItemList;
}
