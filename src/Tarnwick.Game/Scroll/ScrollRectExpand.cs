/// <summary>The nesting, paging scroller under the type that <see cref="ScrollChild"/> hands drags to.</summary>
public class ScrollRectExpand : UIDynamicExpand
{
}
