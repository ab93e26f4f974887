/// <summary>The channel operator whose SDK the game is built for.</summary>
public enum OperatorTarget
{
    None = 0,
    Hqf = 1,
    Dwq = 2,
    DwqTap = 3,
}
