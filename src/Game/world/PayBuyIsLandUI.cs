using System.Globalization;
using Metroguard.Engine;

/// <summary>
/// The sign in front of a locked area: while the hero stands within 5 units it takes 5 % of the
/// price a frame from the player's coins; the last part opens the area (doors move, objects swap).
/// </summary>
public sealed class PayBuyIsLandUI : Behaviour
{
    public const float Reach = 5f;
    public const float OpenDoorHeight = 5.46f, CloseDoorHeight = 1.888f, DoorTime = 0.5f;

    public SceneObject? targetIsLand;
    public int defcultNeedCoin = 1000;
    public int needCoin = 1000;
    public SceneObject[] hideGO = [];
    public SceneObject[] showGO = [];
    public SceneObject[] OpenDoor = [];
    public SceneObject[] CloseDoor = [];
    /// <summary>The progress widgets; found as the children "Text" and "File" when not set.</summary>
    public Text? text;
    public Image? file;

    /// <summary>The area has been bought.</summary>
    public bool opened;

    protected override void OnStart()
    {
        text ??= Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        file ??= Transform.Find("File")?.SceneObject.GetComponent<Image>();
        ShowProgress();
    }

    protected override void OnUpdate()
    {
        var hero = GameManager.Instance.player;
        if (hero == null || !hero.IsAlive) return;
        if (System.Numerics.Vector3.Distance(hero.Transform.Position, Transform.Position) >= Reach) return;
        PayStep(hero);
    }

    /// <summary>One frame of payment at the sign.</summary>
    public void PayStep(SceneObject? hero)
    {
        if (opened) return;
        var gm = GameManager.Instance;
        var chunk = defcultNeedCoin * 0.05f;
        if (chunk >= needCoin)
        {
            var balance = gm.GetCoin();
            if (balance < needCoin)
            {
                if (balance > 0 && gm.GetCoin(-balance)) needCoin -= balance;
                ShowProgress();
                return;
            }
            if (gm.GetCoin(-needCoin)) needCoin = 0;
            Open();
        }
        else
        {
            var part = (int)chunk;
            var balance = gm.GetCoin();
            var pay = part < balance ? part : balance;
            if (pay > 0 && gm.GetCoin(-pay)) needCoin -= pay;
        }
        FlyCoin(hero);
        ShowProgress();
    }

    /// <summary>Hides the sign and the barriers, shows what the area holds and moves the doors.</summary>
    public void Open()
    {
        opened = true;
        foreach (var o in hideGO) o?.SetActive(false);
        foreach (var o in showGO) o?.SetActive(true);
        foreach (var o in OpenDoor) o?.Transform.TweenLocalMoveY(OpenDoorHeight, DoorTime);
        foreach (var o in CloseDoor) o?.Transform.TweenLocalMoveY(CloseDoorHeight, DoorTime);
        SceneObject.SetActive(false);
    }

    private void FlyCoin(SceneObject? hero)
    {
        var coin = hero?.Transform.Find("Coin");
        if (coin is null) return;
        var copy = SceneObject.Instantiate(coin.SceneObject);
        copy.Transform.Position = hero!.Transform.Position;
        copy.SetActive(true);
        copy.Transform.TweenMove(Transform.Position, 0.4f);
        Destroy(copy, 0.45f);
    }

    private void ShowProgress()
    {
        if (file is not null && defcultNeedCoin > 0) file.FillAmount = (defcultNeedCoin - needCoin) / (float)defcultNeedCoin;
        if (text is not null) text.Value = needCoin.ToString(CultureInfo.InvariantCulture);
    }
}
