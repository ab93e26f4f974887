using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Lua;

/// <summary>
/// The classes the game scripts reach under <c>CS</c>: one line per script-facing class, grouped by where
/// the class lives. Objects those classes hand out are reachable without a line of their own (general
/// member access covers the program's own types). Built once; every Lua host uses it.
/// </summary>
public static class ScriptClasses
{
    static readonly Lazy<LuaClassRegistry> Built = new(Build);

    public static LuaClassRegistry Registry => Built.Value;

    static LuaClassRegistry Build()
    {
        var r = new LuaClassRegistry();

        // Engine: scene, time, values and waits.
        r.Register<EngineObject>();
        r.Register<SceneObject>();
        r.Register<Component>();
        r.Register<Transform>();
        r.Register<RectTransform>();
        r.Register(typeof(Time));
        r.Register(typeof(Screen));
        r.Register<Tarnwick.Engine.Tween.Timeline.TweenTimeline>();
        r.Register<Tarnwick.Engine.Tween.TweenAnimation>();
        r.Register<Vector2>("Vector2");
        r.Register<Vector3>("Vector3");
        r.Register<Vector4>("Vector4");
        r.Register<Quaternion>("Quaternion");
        r.Register<Color>();
        r.Register<Rect>();
        r.Register<WaitForSeconds>();
        r.Register<WaitForSecondsRealtime>();
        r.Register<WaitForEndOfFrame>();
        r.Register<WaitUntil>();
        r.Register<WaitWhile>();

        // Engine: UI toolkit.
        r.Register<Canvas>();
        r.Register<CanvasGroup>();
        r.Register<Graphic>();
        r.Register<Image>();
        r.Register<RawImage>();
        r.Register<Text>();
        r.Register<RectMask>();
        r.Register<TextAnchor>();
        r.Register<ImageType>();
        r.Register<Tarnwick.Engine.Typography.FontStyle>();
        r.Register<Button>();
        r.Register<Toggle>();
        r.Register<ScrollRect>();
        r.Register<ToggleGroup>();

        // Game UI controls and input binding.
        r.Register<UIEventListener>();
        r.Register(typeof(ColorUtils));
        r.Register<EmptyImage>();
        r.Register<RectTransformPresets>();
        r.Register<TextMeshProUGUIMatExtend>();
        r.Register<TMP_DropdownExtend>();
        r.Register<UIGuideHollowTools>();
        r.Register<SpineScript.Replacement.ReplaceAtlas>();

        // Core framework.
        r.Register<CoroutineManager>();
        r.Register<Tarnwick.Engine.Net.HttpRequest>();
        r.Register<Tarnwick.Engine.Net.HttpResult>();
        r.Register(typeof(Util));
        r.Register(typeof(Console));
        r.Register(typeof(AppApplication));
        r.Register<LocalData>();
        r.RegisterExtensions(typeof(GameObjectExtend));
        r.RegisterExtensions(typeof(TransformExtend));

        // Start-up: the launcher's restart paths, the rebuilder and the patch messages' outer class.
        r.Register<GameLancher>();
        r.Register<LazyCallGameLancher>();
        r.Register<PatchEventDefine>();

        // Tweens and visual effects.
        r.Register<ItemTweenUtils>();
        r.Register<UIBreatheTween>();
        r.Register<UIBubbleWobbleTween>();
        r.Register<UIImageColorTween>();
        r.Register<ParticleController>();
        r.Register(typeof(PhysicsUtils));

        // Asset loader.
        r.Register<AssetsManager>();
        r.Register<SoundManager>();

        // Script host and view binder.
        r.Register<MVC.ViewBase>();
        r.Register<MVC.VIewItem>();
        r.Register<MVC.ViewWindow>();
        r.Register<LanguageWordId>();

        // Scroll views (the other lists are reached through the objects that hold them).
        r.Register<PosterScrollView>();
        r.Register<VerticalScrollView>();
        r.Register<LoopScrollView>();
        r.Register<UIDynamic>();
        r.Register<Arrangement>();

        // Mini-games.
        r.Register<TestSpecialEvent_1>();
        r.Register<TestSpecialEvent_2>();

        // Scratch card: the game-logic module's views and records, from the app's own copy of the module.
        r.Register<ScratchoffGameItem>();
        r.Register<ScratchoffGameItemData>();
        r.Register<ScratchoffJoinData>();
        r.Register<ScratchoffLevelSelectItemData>();
        r.Register<ScratchoffGameJoinItem>();
        r.Register<ScratchoffGameLevelSelect>();
        r.Register<ScratchoffGameLevelSelectItem>();

        // Game-server connection and HTTP.
        r.Register<WebSocketClient>();
        r.Register<HttpHelper>();

        // Operator SDK and analytics.
        SdkScriptClasses.Register(r);

        return r;
    }
}
