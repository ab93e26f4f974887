namespace App;

/// <summary>A loaded bundle with its name.</summary>
public class AppWebGLFileData(string bundleName, object? assetBundle)
{
    public string bundleName { get; set; } = bundleName;
    public object? assetBundle { get; set; } = assetBundle;
}
