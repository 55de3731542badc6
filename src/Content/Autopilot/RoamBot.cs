/*
 * Each Think offers the turn to HandlePanels with the Answers buttons first, and the Fighter acts
 * only when that returns false.
 */
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>Free roam and the siege: roams the city and fights whatever comes near, with every skill.</summary>
public sealed class RoamBot : Bot
{
    private static readonly string[] Answers = ["againgBtn", "getMoneyBtn", "getLevelUpOneBtn", "getLevelPuTongUpOneBtn", "getBtn", "closeBtn"];
    private readonly Fighter fighter;
    private int answered;

    public RoamBot(Runtime rt, int seed, string name) : base(rt, seed)
    {
        Name = name;
        fighter = new Fighter(View, Hands, Random, StickToward, LookToward);
    }

    public override string Name { get; }

    /// <summary>
    /// Kills come from the game's own report and read 0 while it gives none.
    /// </summary>
    public override string Progress =>
        $"kills {View.Number("enemies/kills") ?? 0}, skills {fighter.Skills}, screens answered {answered}";

    protected override void Think()
    {
        if (HandlePanels(Answers)) return;
        // With a null goal and no enemy within the default 45 units, Fighter wanders to random
        // points up to 40 units off per axis.
        fighter.Act(null);
    }

    protected override void OnPressed(string button) => answered++;
}
