using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>A "fighting" ellipsis: the label cycles through four texts, one step every <see cref="speed"/> seconds.</summary>
public class Fighting : Component
{
    public Text? textLb;
    public List<string> testarr = new() { " ", ".", "..", "..." };
    public float speed = 1;
    public int index;
    public float time;

    protected override void Update()
    {
        if (!EngineObject.IsAliveObject(textLb)) return;
        time += Time.DeltaTime;
        if (time < speed) return;
        index = index >= 3 ? 0 : index + 1;
        time = 0;
        // a template with fewer than four texts shows nothing for the missing steps rather than failing
        textLb!.Value = index < testarr.Count ? testarr[index] : "";
    }
}
