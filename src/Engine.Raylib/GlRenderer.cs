using System.Runtime.InteropServices;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Which OpenGL renderer draws the window, and whether it is a software one (Mesa's llvmpipe or softpipe, and their
/// kind), where multisampling roughly doubles the frame. Multisampling must be asked for before the window opens,
/// so the choice is made from what the machine shows then, and checked against the renderer's name once it is open.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>True for the names software renderers give themselves.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var word in SoftwareNames)
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "GDI Generic", "Apple Software Renderer", "lavapipe" };

    /// <summary>The renderer string of the context current on this thread, or null when it cannot be read.</summary>
    public static string? Current()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)fn;
        var s = getString(GlRendererName);
        return s is null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }

    /// <summary>
    /// Before the window opens: will Mesa have to draw in software? Yes when told so by its variables, when there is
    /// no GPU device node, or when the X server offers no direct rendering (a virtual screen such as Xvfb).
    /// </summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return XServerLacksDirectRendering();
    }

    private static bool XServerLacksDirectRendering()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            try
            {
                foreach (var name in new[] { "DRI3", "DRI2", "NV-GLX" })
                {
                    var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                    int op, ev, err;
                    fixed (byte* p = bytes)
                        if (((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(display, p, &op, &ev, &err) != 0) return false;
                }
                return true;
            }
            finally { ((delegate* unmanaged<IntPtr, int>)close)(display); }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
