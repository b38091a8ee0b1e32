using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunhold.Platform.Services;

namespace Dunhold.Devices;

/// <summary>
/// Takes the messages of Linux's sound library (ALSA, which raylib's audio opens) into the log as
/// information, instead of the library printing them on standard error: a machine without a sound
/// card would otherwise get some thirty lines of them at every start, where the game says it in one.
/// A run of them is folded into one log line ("sound library: 35 messages (first: ...)").
/// </summary>
/// <remarks>
/// The library's handler is called with a printf format and its arguments; the arguments are not
/// read (they come as C variadic arguments), so a logged message shows its format ("card '%s'").
/// Without libasound (another system, a machine without it) nothing is done.
/// </remarks>
internal static unsafe class AlsaMessages
{
    /// <summary>The name a run of the library's messages is folded under.</summary>
    public const string Source = "sound library";

    private static ILog? s_log;
    private static bool s_handled;

    /// <summary>From now on the sound library's messages go to <paramref name="log"/>.</summary>
    public static void SendTo(ILog log)
    {
        s_log = log;
        if (s_handled || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(library);
            return;
        }
        // The library stays loaded for the process, so the handler outlives every use of it.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Receive);
        s_handled = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        s_log?.Fold(Source, $"ALSA lib {Text(file)}:{line}:({Text(function)}) {Text(format)}");
    }

    private static string Text(sbyte* text) => Marshal.PtrToStringUTF8((nint)text) ?? "";
}
