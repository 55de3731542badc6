namespace Metroguard.Engine.Desktop;

/// <summary>
/// Checks that a local X display named by DISPLAY has a server before the window library tries:
/// raylib carries on after its window library fails to start and then crashes the process. Only
/// the server's socket is looked for, so no X call is made before the window library's own.
/// </summary>
internal static class X11Probe
{
    private const string SocketFolder = "/tmp/.X11-unix";

    /// <summary>False only for a local display (":N", "unix:N") whose server socket is missing.</summary>
    public static bool CanOpen(string display) => CanOpen(display, SocketFolder);

    internal static bool CanOpen(string display, string socketFolder)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var host = display[..colon];
        // Remote and forwarded displays (host:N) go over the network: leave them to the window library.
        if (host.Length > 0 && host != "unix") return true;
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return true;
        return File.Exists(Path.Combine(socketFolder, "X" + number));
    }
}
