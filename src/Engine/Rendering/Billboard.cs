namespace Metroguard.Engine;

/// <summary>
/// Keeps its object turned the way the main camera looks, after the frame's moves: markers and
/// bars over units read face-on from any side.
/// </summary>
public sealed class Billboard : Behaviour
{
    protected internal override void OnLateUpdate()
    {
        if (Camera.Main is { } cam) Transform.Rotation = cam.Transform.Rotation;
    }
}
