using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quarry.Desktop;

/// <summary>
/// The last thing the window shows when the game has to close after an error: a few lines on a dark
/// screen, until the player presses a key, clicks or closes the window, or a minute has passed (so a
/// machine nobody sits at is not held open).
/// </summary>
internal static class ClosingMessage
{
    /// <summary>The longest the message stays up.</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromMinutes(1);

    // a key still held, or queued, from the moment of the failure must not close the message unread
    private static readonly TimeSpan DeafFor = TimeSpan.FromSeconds(0.75);

    private static readonly Color Background = new(24, 22, 20, 255);
    private static readonly Color Words = new(236, 228, 210, 255);
    private static readonly Color Hint = new(160, 150, 135, 255);

    /// <summary>Shows <paramref name="text"/> (lines split by \n) on the window; on the frame thread, with the window open.</summary>
    public static void Show(string text, GameFont? gameFont)
    {
        ResetDrawingState();
        Rl.EnableCursor(); // a hunt holds the cursor captured for looking; the player must be able to click
        Font font = gameFont?.Font ?? Rl.GetFontDefault();
        string[] lines = text.Split('\n');
        var shown = Stopwatch.StartNew();
        bool listening = false;
        while (!Rl.WindowShouldClose() && shown.Elapsed < Longest)
        {
            int width = Rl.GetScreenWidth(), height = Rl.GetScreenHeight();
            float size = Math.Clamp(height / 24f, 14f, 40f);
            Rl.BeginDrawing();
            Rl.ClearBackground(Background);
            float y = height * 0.5f - lines.Length * size * 0.75f;
            foreach (string line in lines)
            {
                DrawCentred(font, line, width, y, size, Words);
                y += size * 1.5f;
            }
            DrawCentred(font, "Press any key or click to close.", width, y + size, size * 0.8f, Hint);
            Rl.EndDrawing();

            if (!listening && shown.Elapsed > DeafFor)
            {
                listening = true; // said once, for whoever waits to answer it (a script, a support person reading the log)
                Quarry.Engine.Log.Info("The closing message is on the screen and waits for a key or a click.");
            }
            if (listening && (Rl.GetKeyPressed() != 0 || Rl.IsMouseButtonPressed(MouseButton.Left))) break;
            while (Rl.GetKeyPressed() != 0) { } // what came while deaf is dropped, not kept for later
            Thread.Sleep(16);
        }
    }

    private static void DrawCentred(Font font, string line, int width, float y, float size, Color colour)
    {
        // a line wider than the window is shrunk to fit rather than cut at its edges
        Vector2 measured = Rl.MeasureTextEx(font, line, size, 1f);
        float fit = measured.X > width * 0.92f ? width * 0.92f / measured.X : 1f;
        measured *= fit;
        Rl.DrawTextEx(font, line, new Vector2((width - measured.X) * 0.5f, y), size * fit, fit, colour);
    }

    // The failure may have come in the middle of a frame: drawing into a camera's target, with the scene's
    // depth test, culling and shader still set. Back to what raylib's own 2D drawing expects.
    private static void ResetDrawingState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
