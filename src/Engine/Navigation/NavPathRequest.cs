using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A path asked for by code that moves something itself rather than through an agent. It waits
/// in the same queue as the agents' requests and is served within the same per-frame budget;
/// keep one per mover and ask again when the goal has moved.
/// </summary>
public sealed class NavPathRequest
{
    private readonly List<Vector3> corners = new(16);
    internal bool queued;
    internal Vector3 from, to;

    /// <summary>True from <see cref="Navigation.RequestPath"/> until the search has been run.</summary>
    public bool Pending => queued;

    /// <summary>Outcome of the last search served; <see cref="NavPathStatus.Invalid"/> before the first.</summary>
    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The last path served, start and end included; empty while none or when invalid.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Frames from the last request to the frame that served it (1: the next frame).</summary>
    public int FramesWaited { get; private set; }

    internal int askedFrame;

    internal int Serve(NavGraph? g, NavModule m, int frame)
    {
        queued = false;
        FramesWaited = frame - askedFrame;
        if (g is null)
        {
            corners.Clear();
            Status = NavPathStatus.Invalid;
            return 0;
        }
        Status = m.FindPath(g, from, to, corners, out var expanded);
        return expanded;
    }
}
