using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Raylib;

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
        var window = BenchWindow.Open(width: Sizes[0].w, height: Sizes[0].h);
        var shots = new List<string>();
        var screens = new List<(string path, string caption)>();
        try
        {
            foreach (var (w, h) in Sizes)
            {
                if (!window.Resize(w, h)) Console.Error.WriteLine($"The window did not take the size {w}x{h}; pictures keep {window.RenderWidth}x{window.RenderHeight}.");
                var session = new ScreensSession(window, dir, $"{w}x{h}");
                session.Play();
                shots.AddRange(session.Shots);
                if (w == Sizes[0].w) screens.AddRange(session.GameScreens);
            }
        }
        finally { window.Dispose(); }
        MakeSheet(dir, shots, screens);
        return 0;
    }

    // One contact sheet of every picture, named, and a small one for the README: the game's own screens at the large
    // size, captioned, each once, without the outfit close-ups (those are for checking the fit), in 200 colours.
    private static void MakeSheet(string dir, List<string> shots, List<(string path, string caption)> screens)
    {
        var big = Path.Combine(dir, "contact-sheet.png");
        Montage(shots.Select(s => (s, "%t")).ToList(), big, "180x320+3+3", 8);
        var seen = new HashSet<string>();
        var small = screens.Where(s => seen.Add(s.caption)).ToList();
        var full = Path.Combine(dir, "contact-sheet-small-full.png");
        var output = Path.Combine(dir, "contact-sheet-small.png");
        if (Montage(small, full, "162x288+3+3", 6)
            && Tool("convert", new[] { full, "+dither", "-colors", "200", "png8:" + output }, output))
            File.Delete(full);
    }

    // Each picture takes its own label ("%t" is the file name).
    private static bool Montage(List<(string path, string label)> shots, string output, string geometry, int columns)
    {
        var args = new List<string>();
        const string font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(font)) args.AddRange(new[] { "-font", font });
        args.AddRange(new[] { "-pointsize", "12" });
        foreach (var (path, label) in shots) args.AddRange(new[] { "-label", label, path });
        args.AddRange(new[] { "-tile", columns.ToString(CultureInfo.InvariantCulture) + "x", "-geometry", geometry, "-background", "#2b1d2a", "-fill", "white" });
        args.Add(output);
        return Tool("montage", args, output);
    }

    // Runs an ImageMagick tool; says why when it fails or is not installed.
    private static bool Tool(string name, IEnumerable<string> args, string output)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"{name} failed ({p.ExitCode}) for {output}: {err}");
                return false;
            }
            Console.WriteLine($"wrote {output}");
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"{name} (ImageMagick) could not be started, so no {Path.GetFileName(output)}: {e.Message}");
            return false;
        }
    }
}
