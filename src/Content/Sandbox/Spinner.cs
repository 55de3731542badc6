using System.Collections;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Turns its object about the vertical axis from a timed routine.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90;

    protected override void OnEnable() => StartRoutine(Spin());

    private IEnumerator Spin()
    {
        while (true)
        {
            Transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
            yield return null;
        }
    }
}
