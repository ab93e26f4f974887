using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;

/// <summary>The level selection: one item view per level, filled in order.</summary>
public class ScratchoffGameLevelSelect : Component
{
    public Button? BtnClose;
    public ScratchoffGameLevelSelectItem?[] MiniGame1LevelSelectItems = [];

    /// <summary>Entry i fills item view i; entries beyond the views are ignored, views beyond the entries keep what they show.</summary>
    public void SetData(ScratchoffLevelSelectItemData[]? data)
    {
        if (data == null) return;
        int n = Math.Min(data.Length, MiniGame1LevelSelectItems.Length);
        for (int i = 0; i < n; i++)
            if (IsAliveObject(MiniGame1LevelSelectItems[i])) MiniGame1LevelSelectItems[i]!.SetData(data[i]);
    }
}
