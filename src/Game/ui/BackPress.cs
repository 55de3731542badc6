using Metroguard.Engine;

/// <summary>
/// One back action per press: Esc, or the pad's back or start button, belongs to whichever handler
/// acts on it first in a frame, so a panel closed by one handler is not reopened by another.
/// </summary>
public static class BackPress
{
    private sealed class Taken
    {
        public int frame = -1;
    }

    /// <summary>True for the first caller of this frame; false once the press was taken.</summary>
    public static bool TryTake()
    {
        var rt = Runtime.Current;
        var taken = rt.Services.Get<Taken>();
        if (taken is null)
        {
            taken = new Taken();
            rt.Services.Set(taken);
        }
        var frame = rt.Time.FrameCount;
        if (taken.frame == frame) return false;
        taken.frame = frame;
        return true;
    }
}
