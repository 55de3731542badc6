/*
 * Makes copies of a template on a key press or a call to Spawn, laying them out on a small grid.
 * The list of living copies is kept in spawn order, which lets Spawn remove the oldest when the
 * limit is reached.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Copies a template in front of itself on <see cref="Spawn"/> (or its key); keeps at most <see cref="maxAlive"/>.</summary>
public sealed class TemplateSpawner : Behaviour
{
    public SceneObject? template;
    public Key key = Key.B;
    public int maxAlive = 16;
    public float spacing = 1.2f;
    private readonly List<SceneObject> alive = new();

    /// <summary>Copies made so far.</summary>
    public int SpawnedCount { get; private set; }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(key)) Spawn();
    }

    public SceneObject? Spawn()
    {
        if (!template.Alive()) return null;
        // Copies destroyed elsewhere must not count towards the limit.
        alive.RemoveAll(static o => !o.Alive());
        if (alive.Count >= maxAlive)
        {
            Destroy(alive[0]);
            alive.RemoveAt(0);
        }
        var slot = SpawnedCount % maxAlive;
        // Four to a row, with rows going towards -Z: slot 5 is column 1 of row 1, offset (-0.6, 0,
        // -1.2). With a limit of 16 the 17th copy is back at slot 0.
        var pos = Transform.Position + new Vector3((slot % 4 - 1.5f) * spacing, 0, -(slot / 4) * spacing);
        var copy = Instantiate(template, pos, System.Numerics.Quaternion.Identity);
        copy.SetActive(true);
        alive.Add(copy);
        SpawnedCount++;
        return copy;
    }
}
