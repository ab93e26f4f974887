using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

/// <summary>
/// Gives the label of its object its own copy of a font material, so that its text and outline colours
/// can be set from colour texts without touching other labels.
/// </summary>
public class TextMeshProUGUIMatExtend : Component
{
    static readonly int OutlineColor = Shader.PropertyToId("_OutlineColor");

    public Material? materialPrefab;
    Text? _textMeshProUGUI;

    protected override void Awake()
    {
        _textMeshProUGUI = SceneObject.GetComponent<Text>();
        if (_textMeshProUGUI != null && materialPrefab is { IsAlive: true } prefab) _textMeshProUGUI.Material = new Material(prefab);
    }

    public void SetColor(string textColor)
    {
        if (_textMeshProUGUI is { IsAlive: true } label) label.Color = ColorUtils.GetColor(textColor);
    }

    public void SetColor(string textColor, string outLineColor)
    {
        SetColor(textColor);
        SetOutLineColor(outLineColor);
    }

    public void SetOutLineColor(string strColor)
    {
        if (_textMeshProUGUI is { IsAlive: true } label) label.Material.SetColor(OutlineColor, ColorUtils.GetColor(strColor));
    }
}
