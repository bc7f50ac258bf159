using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Bench;

/// <summary>
/// <c>screens DIR</c>: plays the game in a window as a new player would and saves every screen a player sees, at
/// 720×1280 and 360×640, with a contact sheet of them all. Also prints the layout checks for each picture (gate
/// signs under the HUD, the girl off screen).
/// </summary>
public static class ScreensCommand
{
    private static readonly (int w, int h)[] Sizes = { (720, 1280), (360, 640) };

    public static int Run(string dir)
    {
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.Open(new RaylibWindowOptions { Width = Sizes[0].w, Height = Sizes[0].h, Audio = false, VSync = false, QuietRaylibLog = true });
        var shots = new List<string>();
        try
        {
            foreach (var (w, h) in Sizes)
            {
                Resize(w, h);
                var session = new ScreensSession(window, dir, $"{w}x{h}");
                session.Play();
                shots.AddRange(session.Shots);
            }
        }
        finally { window.Dispose(); }
        MakeSheet(dir, shots);
        return 0;
    }

    private static void Resize(int w, int h)
    {
        RL.SetWindowSize(w, h);
        for (int i = 0; i < 60 && (RL.GetRenderWidth() != w || RL.GetRenderHeight() != h); i++)
        {
            RL.BeginDrawing();
            RL.EndDrawing();
        }
        RL.BeginDrawing();
        RL.EndDrawing();
    }

    // One contact sheet of every picture, and a small one for the README.
    private static void MakeSheet(string dir, List<string> shots)
    {
        var big = Path.Combine(dir, "contact-sheet.png");
        Montage(shots, big, "180x320+3+3", 8, labels: true);
        var small = shots.Where(s => s.Contains("720x1280", StringComparison.Ordinal)).ToList();
        Montage(small, Path.Combine(dir, "contact-sheet-small.png"), "108x192+2+2", 8, labels: false, colours: 96);
    }

    private static void Montage(List<string> shots, string output, string geometry, int columns, bool labels, int colours = 0)
    {
        var psi = new ProcessStartInfo("montage") { UseShellExecute = false, RedirectStandardError = true };
        const string font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (labels && File.Exists(font))
        {
            psi.ArgumentList.Add("-font");
            psi.ArgumentList.Add(font);
            psi.ArgumentList.Add("-pointsize");
            psi.ArgumentList.Add("11");
            psi.ArgumentList.Add("-label");
            psi.ArgumentList.Add("%t");
        }
        foreach (var s in shots) psi.ArgumentList.Add(s);
        foreach (var a in new[] { "-tile", columns.ToString(CultureInfo.InvariantCulture) + "x", "-geometry", geometry, "-background", "#2b1d2a", "-fill", "white" })
            psi.ArgumentList.Add(a);
        if (colours > 0) { psi.ArgumentList.Add("-colors"); psi.ArgumentList.Add(colours.ToString(CultureInfo.InvariantCulture)); }
        psi.ArgumentList.Add(output);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) Console.Error.WriteLine($"montage failed ({p.ExitCode}) for {output}: {err}");
            else Console.WriteLine($"contact sheet {output}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"montage (ImageMagick) could not be started, no contact sheet: {e.Message}");
        }
    }
}
