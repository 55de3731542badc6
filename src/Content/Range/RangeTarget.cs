using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Range;

/// <summary>
/// A training target: takes "BeAttack" (with a value, or 1 without), "Broken" (50) and "Die",
/// mirrors its hit points into its <see cref="ArticalTag"/>, shows them on a label, falls when they
/// reach 0 and stands up again at full hit points 5 s later.
/// </summary>
public sealed class RangeTarget : Behaviour
{
    public const float RespawnTime = 5f;
    public const int BrokenDamage = 50;

    public string label = "Target";
    public int defaultHp = 100;
    public int HP;
    public int deaths;
    /// <summary>Pieces hidden one by one as the hit points fall (the crumbling wall).</summary>
    public SceneObject[] pieces = [];
    public RangeLabel? hpLabel;

    private ArticalTag? tag;
    private Quaternion standing;
    private Vector3 home;
    private string? liveTag;

    public const string FallenTag = "Untagged";
    private Transform? homeParent;

    public bool IsDead => HP <= 0;

    /// <summary>The label fill: the share of hit points left, 0 to 1.</summary>
    public static float Fill(int hp, int full) => full <= 0 ? 0 : Math.Clamp((float)hp / full, 0f, 1f);

    protected override void OnCreate()
    {
        tag = GetComponent<ArticalTag>();
        standing = Transform.LocalRotation;
        home = Transform.LocalPosition;
        homeParent = Transform.Parent;
    }

    protected override void OnEnable()
    {
        HP = defaultHp;
        Mirror();
    }

    protected override void OnStart()
    {
        if (SceneObject.Tag == HitProtocol.TagEnemy)
        {
            Gamemanager.Instance.AddEnemy(SceneObject);
            GameManager.Instance.AddGameObjectsEnemy(SceneObject);
        }
        else if (SceneObject.Tag == HitProtocol.TagCar) Gamemanager.Instance.AddCar(SceneObject);
    }

    protected override void OnDisable()
    {
        // No registry is created on the way out.
        if (Runtime.Current.Services.Get<Gamemanager>() is not { } registry || !registry.IsAlive) return;
        registry.RemoveEnemy(SceneObject);
        registry.RemoveCar(SceneObject);
    }

    public void BeAttack(int idamage)
    {
        if (IsDead) return;
        HP -= idamage;
        if (HP <= 0) Fall();
        Mirror();
    }

    /// <summary>A hit without a value (a projectile's body touching) counts as 1.</summary>
    public void BeAttack() => BeAttack(1);

    public void Broken() => BeAttack(BrokenDamage);

    public void Die() => BeAttack(Math.Max(HP, 1));

    private void Fall()
    {
        HP = 0;
        deaths++;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        // A fallen dummy is no target for the skills that look for enemies until it stands up.
        liveTag = SceneObject.Tag;
        if (liveTag == HitProtocol.TagEnemy) SceneObject.Tag = FallenTag;
        // A black hole takes what it kills along as it shrinks; a dummy stays in the yard.
        if (Transform.Parent != homeParent) Transform.SetParent(homeParent);
        if (Runtime.Current.Resources.Load<SceneObject>(CombatKit.Explosion) is { } boom)
            Instantiate(boom, Transform.Position + MathX.Up, Quaternion.Identity);
        // Pieces go, the rest topples.
        if (pieces.Length == 0) Transform.TweenLocalRotateQuaternion(standing * MathX.Euler(80, 0, 0), 0.4f);
        Invoke(nameof(StandUp), RespawnTime);
    }

    public void StandUp()
    {
        HP = defaultHp;
        Transform.KillTweens();
        if (liveTag != null) SceneObject.Tag = liveTag;
        if (Transform.Parent != homeParent) Transform.SetParent(homeParent);
        Transform.LocalPosition = home;
        Transform.LocalRotation = standing;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = true;
        Mirror();
    }

    private void Mirror()
    {
        if (tag != null) tag.helth = HP;
        var left = (int)MathF.Ceiling(pieces.Length * Fill(HP, defaultHp));
        for (var i = 0; i < pieces.Length; i++)
            if (pieces[i] != null) pieces[i].SetActive(i < left);
        hpLabel?.Show(label, HP, defaultHp);
    }
}
