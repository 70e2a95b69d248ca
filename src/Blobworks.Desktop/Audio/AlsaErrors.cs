using System.Runtime.InteropServices;

namespace Blobworks.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from writing its error lines to standard error: the sound device's search writes
/// one for each place it looks on a machine without a sound card. ALSA lets a program name its own error
/// handler; this one says nothing. Where ALSA is not installed there is nothing to silence.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; one that reads none of the variable arguments may take the fixed ones only.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Quiet);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Quiet(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
