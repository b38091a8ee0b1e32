/*
 * Asks the WGL driver for the same 3.3 core context the renderer will want and answers with null
 * or the reason it failed. The context maker for a chosen version can only be looked up while some
 * context is current, so the code climbs in order: window class, window, device context, pixel
 * format, legacy context, then the versioned one. Every native function is called through a
 * pointer looked up at run time, so a missing library or export becomes an answer instead of an
 * exception. Whatever was made is let go again before the method returns.
 */
using System.Runtime.InteropServices;

namespace Dunhold.Window;

/// <summary>The Windows half of the probe: WGL, in a hidden window that lives only for the question.</summary>
internal static unsafe partial class GlContextProbe
{
    /// <summary>
    /// The window style has no visible bit and nothing shows the window later, so it stays hidden.
    /// </summary>
    private const uint OverlappedWindow = 0x00CF0000, OwnDc = 0x0020;
    private const uint DrawToWindow = 0x4, SupportOpenGl = 0x20, DoubleBuffer = 0x1;

    /// <summary>
    /// Windows reads this by offset, so the order and width of the fields must stay as they are;
    /// Size carries the struct's own byte count.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        public uint Size, Style;
        public IntPtr Procedure;
        public int ClassExtra, WindowExtra;
        public IntPtr Instance, Icon, Cursor, Background, MenuName, ClassName, SmallIcon;
    }

    /// <summary>
    /// Also read by offset: 2 + 2 + 4 bytes, 20 single bytes and three uints make 40, with no
    /// padding between them.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits, RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift,
            AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits, DepthBits, StencilBits, AuxBuffers, LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    /// <summary>
    /// Null has two meanings: the context was made, or the question could not be put because a
    /// system library or export is missing. Only text means a definite no.
    /// </summary>
    private static string? WhyNoWglContext()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out var user32) || !NativeLibrary.TryLoad("gdi32.dll", out var gdi32)
            || !NativeLibrary.TryLoad("kernel32.dll", out var kernel32))
            return null;
        if (!NativeLibrary.TryLoad("opengl32.dll", out var opengl32)) return "there is no opengl32.dll";
        // A missing export becomes zero, so the one check below covers the whole set.
        IntPtr Get(IntPtr library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;
        var registerClass = Get(user32, "RegisterClassExW");
        var unregisterClass = Get(user32, "UnregisterClassW");
        var createWindow = Get(user32, "CreateWindowExW");
        var destroyWindow = Get(user32, "DestroyWindow");
        var defaultProcedure = Get(user32, "DefWindowProcW");
        var getDc = Get(user32, "GetDC");
        var releaseDc = Get(user32, "ReleaseDC");
        var choosePixelFormat = Get(gdi32, "ChoosePixelFormat");
        var setPixelFormat = Get(gdi32, "SetPixelFormat");
        var moduleHandle = Get(kernel32, "GetModuleHandleW");
        var createContext = Get(opengl32, "wglCreateContext");
        var deleteContext = Get(opengl32, "wglDeleteContext");
        var makeCurrent = Get(opengl32, "wglMakeCurrent");
        var getProc = Get(opengl32, "wglGetProcAddress");
        if (new[] { registerClass, unregisterClass, createWindow, destroyWindow, defaultProcedure, getDc, releaseDc, choosePixelFormat,
                setPixelFormat, moduleHandle, createContext, deleteContext, makeCurrent, getProc }.Contains(IntPtr.Zero))
            return null;

        // A null name gives the module of the running program, which the class is registered under
        // and later unregistered from.
        var instance = ((delegate* unmanaged[Stdcall]<char*, IntPtr>)moduleHandle)(null);
        fixed (char* className = "DunholdOpenGlProbe")
        {
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass), Style = OwnDc, Procedure = defaultProcedure, Instance = instance, ClassName = (IntPtr)className,
            };
            // What raylib's window needs first: a window class and a window. Where they cannot be had, raylib
            // would crash too.
            if (((delegate* unmanaged[Stdcall]<WindowClass*, ushort>)registerClass)(&windowClass) == 0) return "no window class can be registered";
            var window = ((delegate* unmanaged[Stdcall]<uint, char*, char*, uint, int, int, int, int, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr>)createWindow)(
                0, className, className, OverlappedWindow, 0, 0, 16, 16, IntPtr.Zero, IntPtr.Zero, instance, IntPtr.Zero);
            // Zero marks what has not been obtained yet; the finally block releases only what is
            // set.
            var dc = IntPtr.Zero;
            var legacy = IntPtr.Zero;
            try
            {
                // Checked inside the try, so that the class registered above is unregistered even
                // when there is no window.
                if (window == IntPtr.Zero) return "the desktop gives no window";
                dc = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr>)getDc)(window);
                var format = new PixelFormat
                {
                    Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = DrawToWindow | SupportOpenGl | DoubleBuffer, ColorBits = 32, DepthBits = 24,
                };
                var chosen = ((delegate* unmanaged[Stdcall]<IntPtr, PixelFormat*, int>)choosePixelFormat)(dc, &format);
                // Format indexes start at 1, so 0 means none was found. The format must be set on
                // the device context before a context can be created for it.
                if (chosen == 0 || ((delegate* unmanaged[Stdcall]<IntPtr, int, PixelFormat*, int>)setPixelFormat)(dc, chosen, &format) == 0)
                    return "the display offers no double-buffered OpenGL pixel format";
                legacy = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr>)createContext)(dc);
                if (legacy == IntPtr.Zero || ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int>)makeCurrent)(dc, legacy) == 0)
                    return "the OpenGL driver gives no context at all";
                IntPtr createVersioned;
                // The name goes to native code as bytes, so it needs its own closing zero.
                fixed (byte* name = "wglCreateContextAttribsARB\0"u8)
                    createVersioned = ((delegate* unmanaged[Stdcall]<byte*, IntPtr>)getProc)(name);
                if (createVersioned == IntPtr.Zero) return "the OpenGL driver cannot make versioned contexts (no wglCreateContextAttribsARB)";
                IntPtr context;
                fixed (int* attributes = CoreContext)
                    context = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int*, IntPtr>)createVersioned)(dc, IntPtr.Zero, attributes);
                if (context == IntPtr.Zero) return "the OpenGL driver gives no 3.3 core context";
                ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int>)makeCurrent)(IntPtr.Zero, IntPtr.Zero);
                ((delegate* unmanaged[Stdcall]<IntPtr, int>)deleteContext)(context);
                return null;
            }
            finally
            {
                ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int>)makeCurrent)(IntPtr.Zero, IntPtr.Zero);
                // The order matters: the context is no longer current when deleted, the device
                // context goes back while its window exists, and the class can be unregistered
                // only once its window is gone.
                if (legacy != IntPtr.Zero) ((delegate* unmanaged[Stdcall]<IntPtr, int>)deleteContext)(legacy);
                if (dc != IntPtr.Zero) ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int>)releaseDc)(window, dc);
                if (window != IntPtr.Zero) ((delegate* unmanaged[Stdcall]<IntPtr, int>)destroyWindow)(window);
                ((delegate* unmanaged[Stdcall]<char*, IntPtr, int>)unregisterClass)(className, instance);
            }
        }
    }
}
