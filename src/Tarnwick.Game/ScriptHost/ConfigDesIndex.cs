/// <summary>An id range of the language table, as the scripts may describe it; nothing here reads it.</summary>
public class ConfigDesIndex
{
    public int id;
    public int minId;
    public int maxId;
    public string? name;
}
