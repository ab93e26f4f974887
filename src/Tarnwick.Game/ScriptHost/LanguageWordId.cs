using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>A label showing the text of an id (with arguments) in the current language, following language changes.</summary>
public class LanguageWordId : Component
{
    public string? _LanguageId;
    public List<string>? _paramArgs;
    public Text? Text;
    Action? _refresh;

    /// <summary>Puts a text id on a label: its <see cref="LanguageWordId"/> (added when it has none) takes the id and arguments.</summary>
    public static void SetLanguage(Text label, string lanid, List<string>? args = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        var word = label.SceneObject.GetComponent<LanguageWordId>() ?? label.SceneObject.AddComponent<LanguageWordId>();
        word._LanguageId = lanid;
        word._paramArgs = args;
        word.Text = label;
        word.RefreshText();
    }

    /// <summary>The same for the component's own label; nothing happens while it has none.</summary>
    public void SetLanguage(string lanid, List<string>? args = null)
    {
        if (Text == null) return;
        _LanguageId = lanid;
        _paramArgs = args;
        RefreshText();
    }

    public void RefreshText()
    {
        if (string.IsNullOrEmpty(_LanguageId)) return;
        if (Text == null)
        {
            Text = SceneObject.GetComponent<Text>();
            if (Text == null)
            {
                Log.Error("没有找到文本组件 ： " + typeof(Text).FullName + " ---->> " + SceneObject.Name);
                return;
            }
        }
        string text = LanguageManager.ReadLanguageById(_LanguageId) ?? "";
        if (_paramArgs is { Count: > 0 }) text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, _paramArgs.Cast<object?>().ToArray());
        Text.Value = text;
    }

    protected override void OnEnable()
    {
        RefreshText();
        LanguageManager.RegisterChangeEvent(_refresh ??= RefreshText);
    }

    protected override void OnDisable()
    {
        if (_refresh != null) LanguageManager.UnRegisterChangeEvent(_refresh);
    }
}
