/// <summary>The four edge entries a loop scroll view watches as its content moves.</summary>
public enum CriticalItemType
{
    UpToHide = 0,
    DownToHide = 1,
    UpToShow = 2,
    DownToShow = 3,
}
