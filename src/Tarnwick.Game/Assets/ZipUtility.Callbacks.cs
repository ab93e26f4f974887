public static partial class ZipUtility
{
    /// <summary>An archive entry as the hooks see it: its name ("/" separated, a folder's ends with "/"), time and size.</summary>
    public sealed class ZipEntry(string name, DateTime dateTime, long size)
    {
        public string Name { get; } = name;
        public DateTime DateTime { get; } = dateTime;
        public long Size { get; internal set; } = size;
        public bool IsDirectory => Name.EndsWith('/');
    }

    /// <summary>Hooks of a packing: skip entries, hear each written entry and the end.</summary>
    public abstract class ZipCallback
    {
        /// <summary>False keeps the entry out (for a folder, everything below it too).</summary>
        public virtual bool OnPreZip(ZipEntry _entry) => true;
        public virtual void OnPostZip(ZipEntry _entry) { }
        public virtual void OnFinished(bool _result) { }
    }

    /// <summary>Hooks of an unpacking: skip entries, hear each written entry and the end.</summary>
    public abstract class UnzipCallback
    {
        public virtual bool OnPreUnzip(ZipEntry _entry) => true;
        public virtual void OnPostUnzip(ZipEntry _entry) { }
        public virtual void OnFinished(bool _result) { }
    }
}
