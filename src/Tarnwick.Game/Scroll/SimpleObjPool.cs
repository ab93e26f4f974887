using System.Globalization;

/// <summary>
/// A small stack of parked objects: <see cref="Get"/> reuses the last parked one or makes a new one, and
/// <see cref="Recycle"/> parks a returned one while fewer than <see cref="size"/> are parked.
/// </summary>
public class SimpleObjPool<T> where T : class
{
    readonly Stack<T> stack;
    readonly Func<T>? ctor;
    readonly Action<T>? onRecycle;
    readonly int size;
    int usedCount;

    public SimpleObjPool(int max = 5, Action<T>? reset = null, Func<T>? ctor = null)
    {
        size = Math.Max(0, max);
        stack = new Stack<T>(size);
        this.ctor = ctor;
        onRecycle = reset;
    }

    public int Size => size;
    public int UsedCount => usedCount;
    public int ParkedCount => stack.Count;

    public T Get()
    {
        var item = stack.Count > 0 ? stack.Pop() : ctor != null ? ctor() : Activator.CreateInstance<T>();
        usedCount++;
        return item;
    }

    public void Recycle(T item)
    {
        onRecycle?.Invoke(item);
        if (stack.Count < size) stack.Push(item);
        usedCount--;
    }

    /// <summary>Parked objects belong to the scene; there is nothing of the pool's own to free.</summary>
    public void Purge() { }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "SimpleObjPool: item=[{0}], inUse=[{1}], restInPool=[{2}/{3}] ", typeof(T).FullName, usedCount, stack.Count, size);
}
