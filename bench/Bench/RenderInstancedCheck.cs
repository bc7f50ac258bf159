/*
 * Opens a small silent window without vsync, runs the instancing probe in it and reports the three
 * visibility answers as yes or no, or reports a skip when there is no display.
 */
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Bench;

/// <summary>Does Raylib-cs 7.0.2's instanced mesh drawing work here, and does it disturb later draws?</summary>
public sealed class RenderInstancedCheck : IBenchmark
{
    public string Name => "RenderInstancedCheck";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var window = RaylibBackend.Open(new RaylibWindowOptions { Width = 360, Height = 640, Audio = false, VSync = false, QuietRaylibLog = true });
        // The window is closed even when the probe throws.
        try
        {
            var r = InstancingProbe.Run();
            report.Add("plain mesh alone visible", r.ControlVisible ? "yes" : "no");
            report.Add("instanced cubes visible", r.InstancesVisible ? "yes" : "no");
            report.Add("plain mesh after instancing visible", r.LaterMeshVisible ? "yes" : "no");
        }
        finally { window.Dispose(); }
    }
}
