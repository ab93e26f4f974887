/// <summary>The direction a recycling grid list scrolls in.</summary>
public enum Arrangement
{
    Horizontal = 0,
    Vertical = 1,
}
