/*
 * Runs a raylib window as the engine's backend: the constructor opens it, BeginFrame copies
 * raylib's mouse, key and typed-character state into Input, and EndFrame clears, draws and
 * presents. Submit and CaptureNextFrame only store a draw list and a path, which the next EndFrame
 * uses. The UI renderer comes into being with the first Submit, so frames before it show just the
 * clear colour. The constructor records its thread; BeginFrame and EndFrame throw on any other.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Backend;
using EngineKey = Tarnwick.Engine.Backend.Key;
using EngineMouse = Tarnwick.Engine.Backend.MouseButton;
using RlColor = Raylib_cs.Color;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// A desktop window through raylib. Every GL call happens on the thread that created the window (the
/// frame loop's thread); drawing of a frame happens between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    static readonly (KeyboardKey Raylib, EngineKey Engine)[] KeyMap = BuildKeyMap();

    readonly int _threadId;
    /// <summary>
    /// Full path of a pending screenshot, or null when none is wanted; EndFrame tests it each
    /// frame.
    /// </summary>
    string? _capturePath;
    bool _disposed;
    /// <summary>
    /// The rate last handed to raylib. Starting at -1 makes a first EndFrame with, say, 60 count as
    /// a change.
    /// </summary>
    int _appliedFrameRate = -1;
    UiRenderer? _ui;


    public Engine.Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    public RaylibBackend(int width, int height, string title)
    {
        // Checked ahead of the first raylib call, so a missing display surfaces as an exception
        // carrying the reason.
        if (!DisplayCheck.HasDisplay(out var reason)) throw new InvalidOperationException(reason);
        GlLibrary.KeepLoaded();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow(width, height, title);
        // InitWindow makes Escape the exit key, so this has to follow OpenWindow; without it,
        // Escape would turn ShouldClose true instead of being just another key in Input.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        _threadId = Environment.CurrentManagedThreadId;
    }

    const int OpenAttempts = 3;

    /// <summary>
    /// Opens the window; a display server under load now and then refuses one, and a later attempt gets it.
    /// </summary>
    static void OpenWindow(int width, int height, string title)
    {
        // Leaves only by return or throw: a failed first attempt waits 100 ms, a second 200 ms,
        // and the third throws without waiting.
        for (int attempt = 1; ; attempt++)
        {
            // Config flags are read when the window is created, so they must be set before
            // InitWindow.
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(width, height, title);
            if (Raylib_cs.Raylib.IsWindowReady()) return;
            Raylib_cs.Raylib.CloseWindow();
            if (attempt == OpenAttempts) throw new InvalidOperationException("the window could not be created");
            Log.Warning($"The window could not be opened (attempt {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(100 * attempt);
        }
    }

    public bool HasWindow => true;
    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();
    public InputState Input { get; } = new();

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _threadId)
            throw new InvalidOperationException("window calls must come from the thread that created the window");
    }

    public void BeginFrame()
    {
        CheckThread();
        Input.BeginFrame();
        Input.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        Input.MouseWheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        Input.SetButton(EngineMouse.Left, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        Input.SetButton(EngineMouse.Right, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        Input.SetButton(EngineMouse.Middle, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // Copies the held state, not press events; a key missing from KeyMap is not reported here.
        foreach (var (rk, ek) in KeyMap) Input.SetKey(ek, Raylib_cs.Raylib.IsKeyDown(rk));
        // Drains raylib's queue of typed code points, where 0 means empty. One above 0xFFFF
        // becomes two UTF-16 chars: 0x1F600 calls Type with 0xD83D, then 0xDE00.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF) foreach (char ch in char.ConvertFromUtf32(c)) Input.Type(ch);
    }

    public void EndFrame(int targetFrameRate)
    {
        CheckThread();
        // Window state is touched only on a change: 60 to 0 drops vsync, 0 to 30 restores it, and
        // 60 to 30 changes just the target rate.
        if (targetFrameRate != _appliedFrameRate)
        {
            Raylib_cs.Raylib.SetTargetFPS(targetFrameRate);
            // No frame rate means frames back to back: the display's refresh must not hold them either.
            if (targetFrameRate <= 0) Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else if (_appliedFrameRate <= 0) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            _appliedFrameRate = targetFrameRate;
        }
        Raylib_cs.Raylib.BeginDrawing();
        // The alpha of ClearColor is ignored; the background is always opaque.
        Raylib_cs.Raylib.ClearBackground(new RlColor(ClearColor.R8, ClearColor.G8, ClearColor.B8, (byte)255));
        _ui?.Draw();
        if (_capturePath != null)
        {
            // Flushes what raylib still holds in its batch, so the pixels read back include it.
            // The read must also precede EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_capturePath)!);
                if (!Raylib_cs.Raylib.ExportImage(image, _capturePath))
                    Log.Error($"Screenshot could not be written to '{_capturePath}'");
                else Log.Info($"Screenshot written to '{_capturePath}'");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
            // Cleared even when the export failed, so one request makes one attempt.
            _capturePath = null;
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Takes the frame's draw list; it is drawn when the frame is presented.</summary>
    public void Submit(Rendering.DrawList frame) => (_ui ??= new UiRenderer()).Frame = frame;

    /// <summary>Draw calls of the last presented frame's UI.</summary>
    public int UiDrawCalls => _ui?.DrawCalls ?? 0;

    /// <summary>
    /// Resolved to a full path now, so a later change of working directory does not move the file;
    /// a second call before EndFrame replaces the first.
    /// </summary>
    public void CaptureNextFrame(string path) => _capturePath = Path.GetFullPath(path);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The renderer goes first, because its GL objects need the context that CloseWindow
        // destroys.
        if (Environment.CurrentManagedThreadId == _threadId) _ui?.Dispose();
        if (Environment.CurrentManagedThreadId == _threadId) Raylib_cs.Raylib.CloseWindow();
    }

    static (KeyboardKey, EngineKey)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, EngineKey)>();
        // The casts rely on both enums numbering letters and digits by their ASCII codes ('A' is
        // 65, '0' is 48); keys without that match are paired by name below.
        for (char c = 'A'; c <= 'Z'; c++) list.Add(((KeyboardKey)c, (EngineKey)c));
        for (char c = '0'; c <= '9'; c++) list.Add(((KeyboardKey)c, (EngineKey)c));
        list.AddRange([
            (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab), (KeyboardKey.Enter, EngineKey.Enter),
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Delete, EngineKey.Delete),
            (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right), (KeyboardKey.Up, EngineKey.Up),
            (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.Home, EngineKey.Home), (KeyboardKey.End, EngineKey.End),
            (KeyboardKey.F1, EngineKey.F1), (KeyboardKey.F2, EngineKey.F2), (KeyboardKey.F3, EngineKey.F3),
            (KeyboardKey.F4, EngineKey.F4), (KeyboardKey.F5, EngineKey.F5), (KeyboardKey.F12, EngineKey.F12),
            (KeyboardKey.Grave, EngineKey.Backquote),
        ]);
        return list.ToArray();
    }
}
