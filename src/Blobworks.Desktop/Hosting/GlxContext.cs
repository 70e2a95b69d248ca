using System.Runtime.InteropServices;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Moves the window's OpenGL context from the thread that opened the window to the thread that draws in it.
/// A GLX context is current on one thread at a time; it is let go on one and made current on the other.
/// </summary>
internal static unsafe class GlxContext
{
    /// <summary>The display, drawable and context that were current on the releasing thread.</summary>
    public readonly record struct Binding(IntPtr Display, nuint Drawable, IntPtr Context);

    /// <summary>The GLX library, looked for as the window system does; zero when OpenGL is not installed.</summary>
    internal static readonly IntPtr Library = Load();

    private static IntPtr Load() =>
        NativeLibrary.TryLoad("libGLX.so.0", out var glx) || NativeLibrary.TryLoad("libGL.so.1", out glx) || NativeLibrary.TryLoad("libGL.so", out glx) ? glx : IntPtr.Zero;

    internal static IntPtr Export(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var f) ? f : IntPtr.Zero;

    /// <summary>Makes no context current on this thread; false (and nothing changed) when none was, or GLX is not what draws.</summary>
    public static bool TryRelease(out Binding binding)
    {
        binding = default;
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)Export("glXGetCurrentContext");
        var getDrawable = (delegate* unmanaged[Cdecl]<nuint>)Export("glXGetCurrentDrawable");
        var getDisplay = (delegate* unmanaged[Cdecl]<IntPtr>)Export("glXGetCurrentDisplay");
        var makeCurrent = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr, int>)Export("glXMakeCurrent");
        if (getContext == null || getDrawable == null || getDisplay == null || makeCurrent == null) return false;
        binding = new Binding(getDisplay(), getDrawable(), getContext());
        if (binding.Context == IntPtr.Zero || binding.Display == IntPtr.Zero) return false;
        return makeCurrent(binding.Display, 0, IntPtr.Zero) != 0;
    }

    /// <summary>Makes a released context current on this thread; false when GLX refuses.</summary>
    public static bool TryTake(Binding binding)
    {
        var makeCurrent = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr, int>)Export("glXMakeCurrent");
        return makeCurrent != null && binding.Context != IntPtr.Zero && makeCurrent(binding.Display, binding.Drawable, binding.Context) != 0;
    }
}
