using System.Collections;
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

    protected override void OnStart() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        while (true)
        {
            var cam = Camera.Main;
            if (cam == null || target == null) break;
            vectortar1 = cam.WorldToScreenPoint(Transform.Position);
            // The target's position and the screen point are compared as they stand.
            var to = target.Position - vectortar1;
            if (to.Length() <= 100 || float_shrink <= 0.05f) break;
            float_shrink -= Time.DeltaTime;
            vectortar1 += MathX.SafeNormalize(to) * 40;
            Transform.Position = cam.ScreenToWorldPoint(vectortar1);
            Transform.LocalScale = new Vector3(float_shrink);
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
        Destroy(SceneObject);
        GameManager.Instance.CoinChange(Reward);
    }
}

/// <summary>A coin icon that tweens to a target and shrinks away.</summary>
public sealed class FeiDao_UI2 : Behaviour
{
    public void MoveTarget(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        Transform.TweenMove(trans.Position, 0.3f);
        Transform.TweenScale(1.2f, 0.1f).OnComplete(() => Transform.TweenScale(0f, 0.2f));
    }
}
