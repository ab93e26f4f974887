using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>An image whose sprite is swapped for the other image language's sprite ("zh_..." and "en_..." names).</summary>
public class LanguageTexture : Component
{
    /// <summary>The package folder of the language-specific sprites.</summary>
    const string SpriteFolder = "ArtsBase/Alats/language";

    public Image? _Image;
    Action? _refresh;

    public void RefreshImage()
    {
        _Image ??= SceneObject.GetComponent<Image>();
        if (_Image?.Sprite is not { } sprite) return;
        var swapped = SwappedName(sprite.Name, LanguageManager.CurLanguageType);
        if (swapped == null) return;
        var image = _Image;
        AssetsManager.Instance.LoadSpriteAsync(SpriteFolder, swapped, s =>
        {
            if (image.IsAlive) image.Sprite = s;
        });
    }

    /// <summary>
    /// The sprite name for <paramref name="current"/>: every occurrence of the name's prefix becomes the
    /// current language's prefix. None when the name has no prefix or is in the current language already.
    /// </summary>
    public static string? SwappedName(string name, SystemLanguage current)
    {
        var language = LanguageManager.GetImageLanguageType(name);
        if (language == SystemLanguage.Unknown || language == current) return null;
        return name.Replace(LanguageManager.GetImageTypeStrByType(language), LanguageManager.GetImageTypeStrByType(current), StringComparison.Ordinal);
    }

    protected override void OnEnable()
    {
        RefreshImage();
        LanguageManager.RegisterChangeEvent(_refresh ??= RefreshImage);
    }

    protected override void OnDisable()
    {
        if (_refresh != null) LanguageManager.UnRegisterChangeEvent(_refresh);
    }
}
