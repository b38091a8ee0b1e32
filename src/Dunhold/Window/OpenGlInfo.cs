/*
 * Looks up glGetString in the platform's OpenGL library and calls it on the calling thread's
 * current context; a missing library, a missing export or a null answer gives "unknown".
 */
using System.Runtime.InteropServices;

namespace Dunhold.Window;

/// <summary>Asks the current OpenGL context who draws (raylib does not pass this on).</summary>
internal static class OpenGlInfo
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string, e.g. "llvmpipe (LLVM 15.0.7, 256 bits)", or "unknown".</summary>
    public static string Renderer()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        // The first library that exports the function settles the answer, even a null one; later
        // names are tried only when loading or lookup fails.
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(library, "glGetString", out var address)) continue;
                var text = Marshal.GetDelegateForFunctionPointer<GetString>(address)(GlRenderer);
                return text == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(text) ?? "unknown";
            }
            finally
            {
                // Runs on the continue and the return alike; the text is already copied into a
                // managed string by then, so it outlives the handle.
                NativeLibrary.Free(library);
            }
        }
        return "unknown";
    }
}
