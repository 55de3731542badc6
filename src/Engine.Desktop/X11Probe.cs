using System.Runtime.InteropServices;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Checks that the X display named by DISPLAY can be opened before the window library tries:
/// raylib carries on after its window library fails to start and then crashes the process.
/// </summary>
internal static partial class X11Probe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False only when libX11 is there and says the display cannot be opened.</summary>
    public static bool CanOpen(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libX11 to ask: leave the decision to the window library.
            return true;
        }
    }
}
