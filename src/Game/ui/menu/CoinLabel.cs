using System.Globalization;
using Metroguard.Engine;

/// <summary>Shows the player's coins on the text beside it, rewriting it only when the count changes.</summary>
public sealed class CoinLabel : Behaviour
{
    private Text? text;
    private int shown = int.MinValue;

    protected override void OnUpdate()
    {
        text ??= SceneObject.GetComponent<Text>();
        var coins = GameManager.Instance.manager.playerInfo.playerCoin;
        if (text == null || coins == shown) return;
        shown = coins;
        text.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
