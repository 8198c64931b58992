using System.Numerics;
using Flipside.Desktop.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// What a second copy started from the desktop shows (no terminal may be there to read its one
/// line): a small window saying the game is already running with this data folder, until the
/// player closes it, presses Enter, Escape or clicks. It writes nothing anywhere.
/// </summary>
internal static class BusyWindow
{
    const int Width = 760, Height = 230;

    public static void Show(string folder, string? screenshot, int? frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Flipside is already running");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        // the one line is said already: the font's own log line would only add noise
        Flipside.Platform.Debug.toConsole = false;
        var font = FontLoader.Load(out _);
        string[] lines =
        [
            "Flipside is already running with this data folder:",
            Fit(font, folder, 24, Width - 80),
            "Switch to the open game, or close it first.",
            "Nothing was changed by this copy.",
        ];
        int shown = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (screenshot == null && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 26, 32, 255));
            Raylib.DrawRectangleLinesEx(new Rectangle(8, 8, Width - 16, Height - 16), 2, new Color(255, 196, 64, 255));
            float y = 34;
            for (int i = 0; i < lines.Length; i++)
            {
                float size = i == 0 ? 28 : 22;
                var m = Raylib.MeasureTextEx(font, lines[i], size, 1);
                Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round((Width - m.X) / 2), y), size, 1,
                    i == 1 ? new Color(255, 196, 64, 255) : Color.White);
                y += size + (i == 1 ? 26 : 14);
            }
            bool last = frames is { } n && ++shown >= n;
            if (last && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.GetFullPath(screenshot));
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        Raylib.CloseWindow();
    }

    /// <summary>A long folder path loses its middle, so both ends still read.</summary>
    static string Fit(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X <= width) return text;
        for (int keep = text.Length - 1; keep > 8; keep--)
        {
            var cut = text[..(keep / 2)] + "..." + text[^(keep - keep / 2)..];
            if (Raylib.MeasureTextEx(font, cut, size, 1).X <= width) return cut;
        }
        return "...";
    }
}
