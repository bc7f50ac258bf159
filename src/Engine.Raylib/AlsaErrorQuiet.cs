using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// The Linux sound library prints its own "ALSA lib …" lines on standard error when it finds no sound card, several
/// dozen per attempt to open a device. A handler that says nothing stops that; the game then writes one line of
/// its own. Machines without that library (other systems, minimal installs) are left as they are.
/// </summary>
internal static unsafe class AlsaErrorQuiet
{
    private const string Library = "libasound.so.2";
    private static delegate* unmanaged[Cdecl]<nint, int> _setHandler;
    private static bool _looked;

    /// <summary>Silences the library's error printer; false when the library is not there.</summary>
    public static bool Silence() => Set(&Quiet);

    /// <summary>Gives the library its own printer back (a device opened: later trouble should be seen).</summary>
    public static bool Restore() => Set(null);

    private static bool Set(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!Find()) return false;
        try { return _setHandler((nint)handler) == 0; }
        catch (Exception) { return false; }
    }

    private static bool Find()
    {
        if (_looked) return _setHandler is not null;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad(Library, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return false;
        _setHandler = (delegate* unmanaged[Cdecl]<nint, int>)fn;
        return true;
    }

    // The library calls this with a printf-style list after the format; saying nothing, it reads none of it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Quiet(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
