using System.Collections;
using Tarnwick.Engine;

/// <summary>Rebuilds the launcher: removes it and every manager, then adds a fresh launcher that boots again.</summary>
public sealed class LazyCallGameLancher : Component
{
    protected override void Start() => StartRoutine(Rebuild());

    IEnumerator Rebuild()
    {
        yield return null;
        EngineObject.Destroy(SceneObject.GetComponent<GameLancher>());
        EngineObject.Destroy(SceneObject.Find("Singleton"));
        yield return null;
        SceneObject.AddComponent<GameLancher>();
        EngineObject.Destroy(this);
    }
}
