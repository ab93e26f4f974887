using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>A label that takes the text of its id once, when it is created; it does not follow language changes.</summary>
public class LanguageWordStr : Component
{
    public string? _LanguageId;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_LanguageId)) return;
        var label = SceneObject.GetComponent<Text>();
        if (label != null) label.Value = LanguageManager.ReadLanguageById(_LanguageId) ?? "";
    }
}
