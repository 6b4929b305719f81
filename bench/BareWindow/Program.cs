using Raylib_cs;

// Opens the window with the game's own flags and size, draws one cleared frame and closes it.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Bare window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetWindowMinSize(270, 480);
Raylib.SetExitKey(KeyboardKey.Null);
var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(26, 26, 31, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
