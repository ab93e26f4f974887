/// <summary>Base of plain managers: one instance per type, created with its default constructor on first use.</summary>
public class Singleton<T> where T : class, new()
{
    static T? instance;

    public static T Instance => instance ??= new T();
}
