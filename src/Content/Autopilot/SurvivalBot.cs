using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// The survival arena: keeps away from the zombies (the hero shoots by itself), fires the rocket
/// button when they close in, and takes the reward pop-ups.
/// </summary>
public sealed class SurvivalBot : Bot
{
    private readonly List<Vector3> near = new();
    private Vector3? home;
    private double nextRocket;
    private int rockets, bestWave;

    public SurvivalBot(Runtime rt, int seed) : base(rt, seed) { }

    public override string Name => "survival";

    public override string Progress => $"wave {bestWave}, rockets {rockets}";

    protected override void Think()
    {
        if (View.Number("survival/wave") is { } w) bestWave = Math.Max(bestWave, (int)w);
        if (HandlePanels(["getBtn", "PlayBtn", "closeBtn", "newGameRootBtn"], overPlayOnly: false)) return;
        if (View.Hero is not { } hero) return;
        home ??= hero;
        View.Enemies(near, hero, 14f);

        // Away from every zombie close by, weighted by how close, and back toward the start.
        var away = Vector3.Zero;
        foreach (var z in near)
        {
            var d = hero - z;
            d.Y = 0;
            var len = MathF.Max(0.5f, d.Length());
            away += d / (len * len);
        }
        var back = home.Value - hero;
        back.Y = 0;
        var pull = back.Length() > 6f ? Vector3.Normalize(back) * 0.15f : Vector3.Zero;
        var dir = away + pull;
        Hands.Move(dir.LengthSquared() > 0.0004f ? StickToward(hero, hero + dir * 10f, 0.1f) : Vector2.Zero);

        if (near.Count > 0 && View.Now >= nextRocket)
        {
            Hands.Tap(Key.R, 2);
            rockets++;
            nextRocket = View.Now + 2;
        }
        // A reward pop-up takes Enter.
        if (View.Frame % 90 == 0) Hands.Tap(Key.Enter, 2);
    }
}
