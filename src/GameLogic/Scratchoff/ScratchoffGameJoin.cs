using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;

/// <summary>The join panel; what its records are to show is not settled, so filling it changes nothing.</summary>
public class ScratchoffGameJoin : Component
{
    public Button? BtnClose;
    public ScratchoffGameJoinItem? MiniGame1JoinItem1;
    public ScratchoffGameJoinItem? MiniGame1JoinItem2;

    internal void SetData(ScratchoffJoinData[]? data) { }
}
