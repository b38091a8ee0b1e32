using System.Runtime.InteropServices;

namespace Dunhold.Rendering;

/// <summary>The few OpenGL calls raylib does not pass on, made on the current context.</summary>
internal static unsafe class OpenGl
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    // glFlush, looked up once; null where the library or the function is missing.
    private static readonly delegate* unmanaged[Cdecl]<void> FlushCall = (delegate* unmanaged[Cdecl]<void>)Find("glFlush");

    /// <summary>The GL_RENDERER string, e.g. "llvmpipe (LLVM 15.0.7, 256 bits)", or "unknown".</summary>
    public static string Renderer()
    {
        var getString = (delegate* unmanaged[Cdecl]<uint, IntPtr>)Find("glGetString");
        if (getString is null) return "unknown";
        var text = getString(GlRenderer);
        return text == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(text) ?? "unknown";
    }

    /// <summary>
    /// Hands what was drawn so far to the driver without waiting for it. A software rasteriser then
    /// starts filling those pixels on its own threads while this one goes on sending the rest.
    /// </summary>
    public static void Flush()
    {
        if (FlushCall is not null) FlushCall();
    }

    // The library stays loaded: the process's OpenGL context lives in it anyway.
    private static IntPtr Find(string function)
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address)) return address;
        }
        return IntPtr.Zero;
    }
}
