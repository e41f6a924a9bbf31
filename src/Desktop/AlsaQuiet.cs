using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Keeps the sound library of Linux from printing its own search for a sound card to the terminal: on a machine
/// without one it writes some forty lines at every start, while the game already says it in one line of its log.</summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    /// <summary>Installs a handler that drops the library's error lines; does nothing where the library is absent.</summary>
    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the handler is variadic in C; one that reads none of its arguments is safe to hand over
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int err, nint format) { }
}
