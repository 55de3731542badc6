using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// A building that crumbles: every "Broken" blow takes 50 of its 450 points and shakes it (a tenth
/// of the usual strength: a building is big); the
/// ninth brings it down (its rubble "DesGroup" takes over) and the counter starts again at 450.
/// </summary>
public sealed class BuildingCtrl : Behaviour
{
    public const string RubbleName = "DesGroup";
    public const int FullBlood = 450;
    public const int Blow = 50;

    public const float ShakeTime = 0.5f;
    public const float ShakeStrength = 0.5f;
    public const int ShakeVibrato = 10;

    public Vector3 pos;
    public Vector3 eur;
    public int blood = FullBlood;

    /// <summary>The point the shake scales about: the middle of the building's look.</summary>
    private Vector3 pivot;
    private float shakeLeft;
    private float nextJolt;

    protected override void OnStart()
    {
        pos = Transform.Position;
        eur = Transform.EulerAngles;
        blood = FullBlood;
        pivot = GetComponent<MeshRenderer>() is { } r ? r.Bounds.Center : pos;
    }

    public void Broken()
    {
        blood -= Blow;
        shakeLeft = ShakeTime;
        nextJolt = 0;
        if (blood <= 0) Brokened();
    }

    // A scale shake about the building's middle (its pivot may be far from it), fading out.
    protected override void OnUpdate()
    {
        if (shakeLeft <= 0) return;
        var dt = Time.DeltaTime;
        shakeLeft -= dt;
        if (shakeLeft <= 0)
        {
            ScaleAboutPivot(Vector3.One);
            return;
        }
        nextJolt -= dt;
        if (nextJolt > 0) return;
        nextJolt = ShakeTime / ShakeVibrato;
        var k = ShakeStrength * 0.1f * (shakeLeft / ShakeTime);
        ScaleAboutPivot(Vector3.One + new Vector3(Rand.Range(-k, k), Rand.Range(-k, k), Rand.Range(-k, k)));
    }

    private void ScaleAboutPivot(Vector3 scale)
    {
        Transform.LocalScale = scale;
        Transform.Position = pos + (Vector3.One - scale) * (pivot - pos);
    }

    /// <summary>Collapses at once.</summary>
    public void Brokened()
    {
        if (Transform.Find(RubbleName) is { } rubble) rubble.SceneObject.SetActive(true);
        GameManager.Instance.CirmeValueChange(1);
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        blood = FullBlood;
    }

    /// <summary>Back where it stood, colliders on.</summary>
    public void InitPos()
    {
        shakeLeft = 0;
        Transform.SetPositionAndRotation(pos, MathX.Euler(eur));
        Transform.LocalScale = Vector3.One;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = true;
    }
}

/// <summary>
/// A fallen building's rubble, the building's child "DesGroup": while shown the building's own
/// look is off; the pieces start from where they were built and fall; the rubble goes after 5 s
/// and the building stands again after 75 s.
/// </summary>
public sealed class BuildingBroken : Behaviour
{
    public const float RubbleLife = 5f;
    public const float RebuildTime = 75f;

    public List<Vector3> brokenListPos = new();

    protected override void OnCreate()
    {
        for (var i = 0; i < Transform.ChildCount; i++) brokenListPos.Add(Transform.GetChild(i).Position);
    }

    protected override void OnEnable()
    {
        var building = Transform.Parent;
        if (building is null) return;
        // Every fall hides the building's other parts, not only the first.
        SetOthersActive(building, false);
        if (building.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        if (building.SceneObject.GetComponent<BuildingCtrl>() is { } ctrl) ctrl.Enabled = false;
        for (var i = 0; i < Transform.ChildCount && i < brokenListPos.Count; i++)
        {
            var piece = Transform.GetChild(i);
            piece.SetPositionAndRotation(brokenListPos[i], Quaternion.Identity);
            if (piece.SceneObject.GetComponent<RigidBody>() is { } rb && !rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
        CancelInvoke();
        Invoke(nameof(DestoryBroken), RubbleLife);
        Invoke(nameof(InitBuilding), RebuildTime);
    }

    public void DestoryBroken() => SceneObject.SetActive(false);

    public void InitBuilding()
    {
        var building = Transform.Parent;
        if (building is null) return;
        SetOthersActive(building, true);
        if (building.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
        if (building.SceneObject.GetComponent<BuildingCtrl>() is { } ctrl)
        {
            ctrl.Enabled = true;
            ctrl.InitPos();
        }
    }

    private void SetOthersActive(Transform building, bool active)
    {
        for (var i = 0; i < building.ChildCount; i++)
        {
            var c = building.GetChild(i);
            if (!ReferenceEquals(c, Transform)) c.SceneObject.SetActive(active);
        }
    }
}
