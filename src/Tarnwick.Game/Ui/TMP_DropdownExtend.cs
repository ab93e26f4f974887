using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;

/// <summary>Adds options to the dropdown of its object from an array of texts.</summary>
public class TMP_DropdownExtend : Component
{
    Dropdown? _dropdown;

    public Dropdown? Dropdown => _dropdown;

    protected override void Awake() => _dropdown = SceneObject.GetComponent<Dropdown>();

    /// <summary>One option per text, in order, after the existing ones; no array adds nothing.</summary>
    public void AddOptions(string[]? options)
    {
        if (options is not { Length: > 0 } || _dropdown is not { IsAlive: true } d) return;
        d.AddOptions(options.ToList());
    }
}
