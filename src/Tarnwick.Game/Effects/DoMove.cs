using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Ui;

namespace _QuellonUISdk;

/// <summary>
/// The coin-fly reward effect: a burst of coin copies at this point, then the coins fly one at a time, in
/// random order, to the target and vanish there.
/// </summary>
public class DoMove : Component
{
    public SceneObject? Coin;
    public int num;
    public RectTransform? targetPos;
    public List<FlyControl> ts = new();

    protected override void Update()
    {
        if (DevShortcuts.Pressed(SceneObject.Host, Key.R)) CoinEffectShow();
    }

    public void CoinEffectShow()
    {
        StartEffect();
        StartRoutine(FlyAll());
    }

    /// <summary>Creates <see cref="num"/> coin copies under this object and bursts them.</summary>
    public void StartEffect()
    {
        if (!EngineObject.IsAliveObject(Coin)) return;
        for (int i = 0; i < num; i++)
        {
            var copy = SceneObject.Instantiate(Coin!);
            copy.Transform.Position = Vector3.Zero;
            copy.Transform.Rotation = Quaternion.Identity;
            copy.Transform.SetParent(Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            var fly = copy.GetComponent<FlyControl>();
            if (fly is null) continue;
            ts.Add(fly);
            fly.FlyCoinOne();
        }
    }

    IEnumerator FlyAll()
    {
        yield return new WaitForSeconds(0.6f);
        while (ts.Count > 0)
        {
            yield return new WaitForSeconds(0.1f);
            if (ts.Count == 0) yield break; // another show's routine took the last one meanwhile
            int r = RandomSource.Range(0, ts.Count);
            yield return new WaitForSeconds(0.01f);
            if (r >= ts.Count) r = ts.Count - 1;
            var fly = ts[r];
            if (EngineObject.IsAliveObject(fly)) fly.FlyCoinTwo(targetPos);
            ts.RemoveAt(r);
            Log.Info(r.ToString(CultureInfo.InvariantCulture));
        }
    }
}
