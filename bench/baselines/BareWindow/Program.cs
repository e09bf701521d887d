using Raylib_cs;

// Opens a window of the game's size the way the game's host does, draws one frame, says so and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady()) return 2;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
System.Console.WriteLine("first frame");
Raylib.CloseWindow();
return 0;
