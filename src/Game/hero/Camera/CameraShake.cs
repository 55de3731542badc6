using System.Numerics;
using Metroguard.Engine;

/// <summary>Plays the camera's shake animation (projectiles call it on impact).</summary>
public sealed class CameraShake : Behaviour
{
    public const string Trigger = "CameraShakeTrigger";

    public Animator? CamerShakeAnimator;

    public void ShakeCamera()
    {
        var a = CamerShakeAnimator;
        if (a is not null && a.IsAlive) a.SetTrigger(Trigger);
    }

    /// <summary>
    /// An idle state and a short one-shot shake of <paramref name="bone"/> (a child of the animated
    /// object) that the trigger starts; the shake returns to rest and to idle on its own.
    /// </summary>
    public static AnimatorController ShakeController(string bone = "CameraBody", float length = 0.3f, float strength = 0.15f)
    {
        var c = new AnimatorController("CameraShake").AddTrigger(Trigger);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", new AnimationClip("CameraIdle", 1f).AddPositionKey(bone, 0, Vector3.Zero));
        var clip = new AnimationClip("CameraShake", length, loop: false);
        // A fading zig-zag that starts and ends at rest.
        var offsets = new[] { new Vector3(1, 0.6f, 0), new Vector3(-0.9f, -0.4f, 0), new Vector3(0.6f, -0.7f, 0), new Vector3(-0.4f, 0.5f, 0), new Vector3(0.2f, -0.2f, 0) };
        clip.AddPositionKey(bone, 0, Vector3.Zero);
        for (var i = 0; i < offsets.Length; i++)
        {
            var fade = 1f - (float)i / offsets.Length;
            clip.AddPositionKey(bone, length * (i + 1) / (offsets.Length + 1), offsets[i] * strength * fade);
        }
        clip.AddPositionKey(bone, length, Vector3.Zero);
        var shake = layer.AddState("Shake", clip);
        idle.AddTransition(shake).If(Trigger).WithDuration(0);
        // A new hit restarts the shake.
        shake.AddTransition(shake).If(Trigger).WithDuration(0);
        shake.AddTransition(idle).WithExitTime(1f).WithDuration(0);
        return c;
    }
}
