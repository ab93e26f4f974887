using Tarnwick.Engine;

/// <summary>A group of tabs that decides which of them is selected.</summary>
public abstract class UGUIBaseTabGroup : Component
{
    /// <summary>Whether several tabs may be selected at once.</summary>
    public virtual bool IsMultiple => false;

    /// <summary>Selects a tab within the group.</summary>
    public abstract void SetTabOn(UGUITab tab);
}
