using Raylib_cs;

// A bare Raylib-cs window: clears the screen each frame and plays a clip with PlaySound on a mouse press.
//   BareWindow [--clip FILE.wav] [--frames N] [--unpaced] [--mute] [--msaa]
string? clip = null;
int frames = 0;
bool unpaced = false, mute = false, msaa = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clip": clip = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--unpaced": unpaced = true; break;
        case "--mute": mute = true; break;
        case "--msaa": msaa = true; break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags((unpaced ? 0 : ConfigFlags.VSyncHint) | (msaa ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(1280, 720, "Bare Window");
Raylib.SetTargetFPS(unpaced ? 0 : 60);
bool audio = !mute && clip is not null;
Sound sound = default;
if (audio)
{
    Raylib.InitAudioDevice();
    sound = Raylib.LoadSound(clip!);
}
for (int frame = 1; !Raylib.WindowShouldClose() && (frames == 0 || frame <= frames); frame++)
{
    if (audio && Raylib.IsMouseButtonPressed(MouseButton.Left)) Raylib.PlaySound(sound);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 18, 16, 255));
    Raylib.DrawText("bare window", 20, 20, 20, Color.RayWhite);
    Raylib.EndDrawing();
    // The feel script times the start to this line.
    if (frame == 1) { Console.WriteLine("first frame shown"); Console.Out.Flush(); }
}
if (audio)
{
    Raylib.UnloadSound(sound);
    Raylib.CloseAudioDevice();
}
Raylib.CloseWindow();
