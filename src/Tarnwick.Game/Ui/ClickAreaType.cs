/// <summary>The shape of the area of the guide mask that lets presses through.</summary>
public enum ClickAreaType
{
    Cube = 0,
    Circle = 1,
}
