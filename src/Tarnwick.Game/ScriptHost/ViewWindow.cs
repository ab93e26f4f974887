namespace MVC;

/// <summary>A view for a window; the same as <see cref="ViewBase"/>.</summary>
public class ViewWindow : ViewBase;
