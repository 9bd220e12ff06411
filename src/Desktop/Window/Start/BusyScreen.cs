using QuadShot.Desktop;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Window;

/// <summary>
/// What a second copy of the game shows in its window: another copy owns the data folder, this one changed nothing.
/// It stays until the player presses a key or a button or closes the window (or --frames have passed).
/// </summary>
internal static class BusyScreen
{
    public static int Show(DataFolderBusyException busy, Task<AtlasLayout> painting, long? frames, string? screenshot)
    {
        using var atlas = Atlas.Create(painting.Result);
        var painter = new Painter(atlas);
        var lines = new[]
        {
            ("Quad Shot is", 44f, Color.White),
            ("already running", 44f, Color.White),
            ("with this data folder:", 30f, Color.LightGray),
            (busy.Folder, 24f, Color.LightGray),
            ("", 20f, Color.White),
            ("This copy stops here", 30f, Color.White),
            ("and has changed nothing.", 30f, Color.White),
            ("", 20f, Color.White),
            ("Close the other one, or start", 26f, Color.LightGray),
            ("this one with --data-dir DIR.", 26f, Color.LightGray),
            ("", 20f, Color.White),
            ("Press any key to close.", 30f, Color.Gold),
        };

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        for (long frame = 1; !Raylib.WindowShouldClose() && !StopSignals.Requested; frame++)
        {
            float w = Raylib.GetScreenWidth();
            float h = Raylib.GetScreenHeight();
            float scale = Math.Min(w / 720f, h / 1280f) * 1.1f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 20, 40, 255));
            float y = h * 0.28f;
            foreach (var (text, size, tint) in lines)
            {
                painter.Text(text, 0, y, w, size * scale * 1.5f, size * scale, QuadShot.Platform.UI.TextAlign.Center, tint);
                y += size * scale * 1.6f;
            }

            Raylib.EndDrawing();
            if (frames is long n && frame >= n)
            {
                Capture(screenshot);
                break;
            }

            // A press of the frame the window opened in is not a reading of the message.
            if (frame > 1 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)))
            {
                break;
            }
        }

        return DataFolderBusyException.ExitCode;
    }

    private static void Capture(string? file)
    {
        if (file == null)
        {
            return;
        }

        var image = Raylib.LoadImageFromScreen();
        ScreenshotFile.Export(image, file);
        Raylib.UnloadImage(image);
    }
}
