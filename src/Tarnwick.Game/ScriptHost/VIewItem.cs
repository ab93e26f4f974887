namespace MVC;

/// <summary>A view for a list item; the same as <see cref="ViewBase"/>.</summary>
public class VIewItem : ViewBase;
