using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dunhold.Window;

/// <summary>
/// Finds out, before raylib opens its window, whether the display can give the OpenGL 3.3 core context the
/// renderer needs. Raylib does not survive a context it cannot get (it crashes inside its window's
/// opening, on X11 as on Windows), so the same context is asked for first and let go at once: on Linux of
/// GLX, on a connection of its own; on Windows of WGL, in a hidden window of its own.
/// </summary>
internal static unsafe partial class GlContextProbe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011,
        GlxRgbaBit = 1, GlxDoubleBuffer = 5;

    private const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092, ContextProfileMask = 0x9126,
        ContextCoreProfileBit = 1;

    /// <summary>The context raylib's renderer asks for, as GLX and WGL both spell it: OpenGL 3.3, core profile.</summary>
    private static readonly int[] CoreContext =
        [ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0];

    /// <summary>Set by the X error handler while the probe runs.</summary>
    private static volatile bool s_xError;

    /// <summary>
    /// Null when a 3.3 core context can be made, or when it cannot be checked here (not X11, no GLX
    /// library: raylib then finds out for itself); else why not, for the log.
    /// </summary>
    public static string? WhyNoContext() => s_answer.Value;

    /// <summary>
    /// Starts the question on a thread of its own while the game sets itself up, so the window's opening
    /// finds the answer ready rather than waiting the driver's loading out (about 50 ms of a start with
    /// Mesa). On Linux only, where the probe's connection is its own; <see cref="WhyNoContext"/> waits for it.
    /// Call it before anything else of the process speaks to the display.
    /// </summary>
    public static void BeginEarly()
    {
        if (!OperatingSystem.IsLinux() || s_answer.IsValueCreated) return;
        new Thread(() => _ = s_answer.Value) { IsBackground = true, Name = "OpenGL probe" }.Start();
    }

    /// <summary>Asked once a process: the display and its driver stay what they are.</summary>
    private static readonly Lazy<string?> s_answer = new(() => OperatingSystem.IsWindows() ? WhyNoWglContext() : WhyNoGlxContext());

    private static string? WhyNoGlxContext()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl)) return null;
        if (!TryGet(x11, "XOpenDisplay", out var openDisplay) || !TryGet(x11, "XCloseDisplay", out var closeDisplay)
            || !TryGet(x11, "XDefaultScreen", out var defaultScreen) || !TryGet(x11, "XSetErrorHandler", out var setErrorHandler)
            || !TryGet(x11, "XSync", out var sync) || !TryGet(x11, "XFree", out var free)
            || !TryGet(gl, "glXChooseFBConfig", out var chooseConfig) || !TryGet(gl, "glXGetProcAddressARB", out var getProc)
            || !TryGet(gl, "glXDestroyContext", out var destroyContext))
            return null;

        var display = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)openDisplay)(null);
        if (display == IntPtr.Zero) return "the X display could not be opened";
        var previous = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setErrorHandler)(&OnXError);
        try
        {
            s_xError = false;
            var screen = ((delegate* unmanaged[Cdecl]<IntPtr, int>)defaultScreen)(display);
            int* configAttributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
            };
            int count;
            var configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(display, screen, configAttributes, &count);
            if (configs is null || count == 0) return "GLX offers no double-buffered RGBA window configuration";
            var config = configs[0];
            ((delegate* unmanaged[Cdecl]<void*, int>)free)(configs);

            IntPtr createContext;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
                createContext = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc)(name);
            if (createContext == IntPtr.Zero) return "GLX cannot make versioned contexts (no glXCreateContextAttribsARB)";

            IntPtr context;
            fixed (int* attributes = CoreContext)
                context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(display, config, IntPtr.Zero, 1, attributes);
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)sync)(display, 0);
            if (context != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(display, context);
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)sync)(display, 0);
            return context == IntPtr.Zero || s_xError ? "the OpenGL driver gives no 3.3 core context" : null;
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setErrorHandler)(previous);
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)closeDisplay)(display);
        }
    }

    private static bool TryGet(IntPtr library, string name, out IntPtr address) =>
        NativeLibrary.TryGetExport(library, name, out address);

    /// <summary>Notes an X error instead of Xlib's default, which ends the process.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        s_xError = true;
        return 0;
    }
}
