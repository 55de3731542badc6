using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// Story and mission levels: heads for the objective the game reports (else the nearest enemy),
/// fights the group, and presses through the result panel to the next level. Back in the menu it
/// takes the same way into play again.
/// </summary>
public sealed class LevelBot : Bot
{
    private static readonly string[] PlayAnswers = ["nextLVBtn", "againgBtn", "getMoneyBtn", "getLevelUpOneBtn", "getLevelPuTongUpOneBtn", "getBtn", "closeBtn"];
    private readonly string[] menuAnswers;
    private readonly Fighter fighter;
    private readonly List<int> finished = new();
    private readonly List<Vector3> spots = new();
    private int? pressedOn;
    private int retries;

    public LevelBot(Runtime rt, int seed, string name) : base(rt, seed)
    {
        Name = name;
        fighter = new Fighter(View, Hands, Random, StickToward, LookToward);
        menuAnswers = ["closeBtn", name == "story" ? "storyBtn" : "messionBtn", "startBtn", "fitBtn"];
    }

    public override string Name { get; }

    /// <summary>Levels finished (their next button pressed), in order.</summary>
    public IReadOnlyList<int> Finished => finished;

    public override string Progress => $"levels finished [{string.Join(",", finished)}], retries {retries}, level now {Level?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}";

    private int? Level => View.Number("mission/level") is { } m ? (int)m : View.Number("story/level") is { } s ? (int)s : null;

    protected override void Think()
    {
        if (View.Node("hero") is null && View.Hero is null)
        {
            HandlePanels(menuAnswers, overPlayOnly: false);
            return;
        }
        if (HandlePanels(PlayAnswers)) return;
        // The level's group when it is near; else the place the game sends the hero to (its
        // objective, else a beacon on show), else the group wherever it is. Other enemies are
        // fought only when they stand in the way.
        var hero = View.Hero ?? Vector3.Zero;
        View.GroupEnemies(spots, hero);
        if (spots.Count > 0 && Vector3.DistanceSquared(hero, spots[0]) < 45f * 45f)
        {
            fighter.Act(spots[0], 8f, goalIsEnemy: true);
            return;
        }
        var group = spots.Count > 0 ? spots[0] : (Vector3?)null;
        if (Objective() is { } objective)
        {
            fighter.Act(AroundObjective(hero, objective), 8f);
            return;
        }
        View.Markers(spots, hero);
        if (spots.Count > 0)
        {
            fighter.Act(spots[0], 8f);
            return;
        }
        if (group is { } g)
        {
            fighter.Act(g, 8f, goalIsEnemy: true);
            return;
        }
        fighter.Act(null, 500f);
    }

    protected override void OnPressed(string button)
    {
        if (button == "nextLVBtn" && Level is { } lv && pressedOn != lv)
        {
            pressedOn = lv;
            finished.Add(lv);
        }
        else if (button == "againgBtn") retries++;
    }

    /// <summary>
    /// Where to walk for an objective: to it, and once there round it in widening rings, as a
    /// player looks about a place for what the board asks for (crates to search, a switch...).
    /// </summary>
    private Vector3 AroundObjective(Vector3 hero, Vector3 objective)
    {
        var d = hero - objective;
        d.Y = 0;
        if (d.Length() > RingMax + 3f) return objective;
        // A place is looked over on foot.
        if (View.Flag("hero/driving") == true && View.Frame % 30 == 0) Hands.Tap(Key.V, 2);
        var angle = MathF.Atan2(d.Z, d.X) + 0.6f;
        ringRadius = ringRadius >= RingMax ? 3f : ringRadius + 0.05f;
        return objective + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * ringRadius;
    }

    private const float RingMax = 9f;
    private float ringRadius = 3f;

    /// <summary>
    /// An objective position the game reports under mission or story: "objective", "target",
    /// "marker" or "goal", as [x, y, z], {"position": [x, y, z]} or {"x", "y", "z"}.
    /// </summary>
    private Vector3? Objective()
    {
        foreach (var root in (ReadOnlySpan<string>)["mission", "story"])
        {
            foreach (var key in (ReadOnlySpan<string>)["objective", "target", "marker", "goal"])
            {
                if (Point(View.Node(root + "/" + key)) is { } p) return p;
            }
        }
        return null;
    }

    private static Vector3? Point(JsonNode? n) => n switch
    {
        JsonArray { Count: >= 3 } a when BotView.AsNumber(a[0]) is { } x && BotView.AsNumber(a[1]) is { } y && BotView.AsNumber(a[2]) is { } z
            => new Vector3((float)x, (float)y, (float)z),
        JsonObject o when o["position"] is JsonArray pos => Point(pos),
        JsonObject o when BotView.AsNumber(o["x"]) is { } x && BotView.AsNumber(o["z"]) is { } z
            => new Vector3((float)x, (float)(BotView.AsNumber(o["y"]) ?? 0), (float)z),
        _ => null,
    };
}
