using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Moves the menu's camera to the "CameraBody" of the display camera that is shown under
/// "CameraTrans", easing there over a few tenths of a second; while the rig is hidden it stays put.
/// </summary>
public sealed class MenuCameraFollow : Behaviour
{
    public Transform? cameraTrans;
    /// <summary>Fraction of the way covered per second, as a rate (higher is snappier).</summary>
    public float sharpness = 6f;

    private bool placed;

    protected override void OnLateUpdate()
    {
        var body = Target();
        if (body == null) return;
        if (!placed)
        {
            Transform.SetPositionAndRotation(body.Position, body.Rotation);
            placed = true;
            return;
        }
        // Menus run at time scale 1, but the rig also eases under a paused game clock.
        var t = 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, body.Position, t), Quaternion.Slerp(Transform.Rotation, body.Rotation, t));
    }

    /// <summary>The body of the first shown display camera, or null while the rig is hidden.</summary>
    public Transform? Target()
    {
        if (cameraTrans == null || !cameraTrans.SceneObject.ActiveInHierarchy) return null;
        for (var i = 0; i < cameraTrans.ChildCount; i++)
        {
            var c = cameraTrans.GetChild(i);
            if (c.SceneObject.ActiveSelf) return c.Find("CameraBody");
        }
        return null;
    }
}
