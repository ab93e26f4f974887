namespace App;

/// <summary>One line of a file list "files.txt": name|md5|size, further fields kept in the whole line.</summary>
public class AppDownFileData
{
    public string? WEbGLBundleName;
    public string name;
    public string md5;
    public int size;
    /// <summary>0: the file is fetched from the update version's "BaseRes" folder; otherwise from that version's folder.</summary>
    public int version;
    public string? content;
    public int updateCount;
    public int state;

    public AppDownFileData(string name, string md5)
    {
        this.name = name;
        this.md5 = md5;
    }

    public AppDownFileData(string name, string md5, int size, string content, int version) : this(name, md5)
    {
        this.size = size;
        this.content = content;
        this.version = version;
    }

    /// <summary>dir/name_hash.ext becomes dir/name.ext; other paths stay as they are.</summary>
    public static string RemoveHashFromPath(string filePath)
    {
        int slash = filePath.LastIndexOf('/');
        int dot = filePath.LastIndexOf('.');
        int underscore = filePath.LastIndexOf('_');
        if (dot <= slash || underscore < slash || underscore < 0 || underscore > dot) return filePath;
        return filePath[..underscore] + filePath[dot..];
    }
}
