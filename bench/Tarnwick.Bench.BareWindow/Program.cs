using Raylib_cs;

// Opens the game's 540x960 window with the game's flags, draws one frame and exits.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Tarnwick");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(20, 23, 31, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
