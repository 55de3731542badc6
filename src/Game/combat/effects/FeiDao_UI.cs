using System.Numerics;
using Metroguard.Engine;

/// <summary>A coin that flies across the screen to <see cref="target"/> and pays 20 coins on arrival.</summary>
public sealed class FeiDao_UI : Behaviour
{
    public const int Reward = 20;

    public Transform? target;
    public bool asds;
    public Vector3 vectortar1;
    public float float_shrink = 0.5f;
}

/// <summary>A coin icon that tweens to a target and shrinks away.</summary>
public sealed class FeiDao_UI2 : Behaviour
{
    public void MoveTarget(Transform trans) { }
}
