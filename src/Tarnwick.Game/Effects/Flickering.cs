using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>A blinking label: its alpha goes to 0 over 1.5 s and back, for ever.</summary>
public class Flickering : Component
{
    public Text? txt;

    protected override void Start()
    {
        if (!EngineObject.IsAliveObject(txt)) return;
        txt!.FadeTo(0, 1.5f).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
    }
}
