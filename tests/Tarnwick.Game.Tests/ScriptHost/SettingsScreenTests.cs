/*
 * Drives the settings window and the lobby's language buttons through the real scripts and checks
 * the effect on the engine side: the sound manager, the Reporter object and the stored
 * preferences. The first test changes settings, destroys the script host and logs in again, so the
 * values it then reads must have come from storage. EnterLobby starts a test and Part finds the
 * named controls.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's settings screen, opened from the lobby, through the real scripts.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    SceneObject EnterLobby(SystemLanguage language)
    {
        _f.EnterSampleGame(language);
        return SceneObject.Find("LobbyWindow")!;
    }

    /// <summary>
    /// Finds active parts by component type and name. Single throws when there is no match or more
    /// than one, so a renamed control fails at the lookup.
    /// </summary>
    static T Part<T>(SceneObject window, string name) where T : Component =>
        window.GetComponentsInChildren<T>().Single(c => c.Name == name);

    [Fact]
    public void The_sliders_set_the_volumes_the_switches_mute_and_show_the_log_and_the_settings_outlive_a_restart()
    {
        var lobby = EnterLobby(SystemLanguage.ChineseSimplified);
        var sound = SoundManager.Instance;
        // These are the defaults. The test later picks 0.25 and 0.5, which differ from them and
        // from each other, so neither a lost setting nor a swapped pair can pass.
        Assert.Equal((0.8f, 0.8f, false), (sound.VolumeBGM, sound.VolumeEffect, sound.BgmMute));

        Part<Button>(lobby, "_settings").OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        var window = SceneObject.Find("SettingsWindow")!;
        Assert.Equal("音乐音量", Part<Text>(window, "_musicLabel").Value);
        Assert.Equal("当前服务器：1", Part<Text>(window, "_server").Value);
        var music = Part<Slider>(window, "_music");
        var effect = Part<Slider>(window, "_effect");
        Assert.Equal((0.8f, 0.8f), (music.Value, effect.Value));

        music.Value = 0.25f;
        effect.Value = 0.5f;
        Assert.Equal((0.25f, 0.5f), (sound.VolumeBGM, sound.VolumeEffect));

        // The object is fetched once and kept, and ActiveSelf then follows the _log switch in both
        // directions.
        var reporter = SceneObject.Find("GameLancher")!.Transform.Find("Reporter")!.SceneObject;
        Assert.False(reporter.ActiveSelf);
        var log = Part<Toggle>(window, "_log");
        log.IsOn = true;
        Assert.True(reporter.ActiveSelf);
        log.IsOn = false;
        Assert.False(reporter.ActiveSelf);

        // One switch mutes both channels, the music and the effects.
        Part<Toggle>(window, "_mute").IsOn = true;
        Assert.Equal((true, true), (sound.BgmMute, sound.EffectMute));

        Part<Button>(window, "_settingsBack").OnClick.Invoke();
        // The window is looked for after one more frame, as closing it need not remove it within
        // the click.
        _f.Test.Host.RunFrames(1);
        Assert.Null(SceneObject.Find("SettingsWindow"));

        // The scripts start again (a re-login): the stored settings are put back on a new sound manager.
        var launcher = SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!;
        var scripts = _f.Host.NewTextAsset;
        // Destroying the host closes its Lua runtime. The next read of _f.Host creates a new one,
        // which needs the scripts before ReLoginGame.
        EngineObject.DestroyImmediate(_f.Host.SceneObject);
        _f.Host.NewTextAsset = scripts;
        _f.Host.ReLoginGame(launcher, 2);
        sound = SoundManager.Instance;
        Assert.Equal((0.25f, 0.5f, true, true), (sound.VolumeBGM, sound.VolumeEffect, sound.BgmMute, sound.EffectMute));
        Part<Button>(SceneObject.Find("LobbyWindow")!, "_settings").OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        window = SceneObject.Find("SettingsWindow")!;
        // The controls must show the restored values too, not just the sound manager, since the
        // window is built anew from them.
        Assert.Equal((0.25f, 0.5f, true), (Part<Slider>(window, "_music").Value, Part<Slider>(window, "_effect").Value, Part<Toggle>(window, "_mute").IsOn));
        // The server id given to ReLoginGame reaches the screen: it read 1 after the plain entry
        // and reads 2 now.
        Assert.Equal("当前服务器：2", Part<Text>(window, "_server").Value);
        // No package is installed here, so the sounds cannot load; nothing else may fail.
        Assert.All(_f.Test.Errors, e => Assert.StartsWith("ResourceLoadAsync failed: no default package", e, StringComparison.Ordinal));
    }

    [Fact]
    public void The_language_buttons_store_the_choice_for_the_next_start()
    {
        // The game is entered in Chinese, so the preference already holds that value. English is
        // clicked first to force a change, and the Chinese button then has something to change
        // back.
        var lobby = EnterLobby(SystemLanguage.ChineseSimplified);
        Part<Button>(lobby, "_en").OnClick.Invoke();
        // The fallback of -1 makes a missing key fail instead of looking like a stored language.
        Assert.Equal((int)SystemLanguage.English, Preferences.GetInt(LanguageManager.LANGUAGE_TYPE_KEY, -1));
        // The note is still in Chinese after English was chosen, because the running game keeps
        // its language until the next start.
        Assert.Equal("重新启动后生效", Part<Text>(lobby, "_languageNote").Value);
        Part<Button>(lobby, "_zh").OnClick.Invoke();
        Assert.Equal((int)SystemLanguage.ChineseSimplified, Preferences.GetInt(LanguageManager.LANGUAGE_TYPE_KEY, -1));
    }
}
