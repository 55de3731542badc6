/*
 * Builds two additions to the city: a gift box near the hero's start, and a walled yard whose gate
 * belongs to a sign selling the area. Build places both through static helpers and keeps no
 * references to them, so the scene objects and their components carry all the state. Yard makes
 * the walls, gate, lamps and prize box as children of one yard object. The sign and its canvas
 * stand outside that hierarchy, and Yard hands the PayBuyIsLandUI component on the sign the
 * objects it controls.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.FreeMode;

/// <summary>
/// Things in the city that open panels: a gift box near the hero start (the coin gift) and the
/// locked Greenway pond garden in the park, walled in behind a gate that its area sign sells.
/// </summary>
public static class CityExtras
{
    public const int YardPrice = 1000;
    public const string YardName = "GreenwayYard";
    public const string GiftBoxName = "GiftBox";
    public const string SignName = "AreaSign_GreenwayGarden";
    /// <summary>Yard centre and half size, from the park block's centre: the pond quarter, whose trees keep clear of the walls.</summary>
    public static readonly Vector2 YardOffset = new(9.5f, 9.5f);
    /// <summary>
    /// YardHalf runs from the centre to the middle of a wall. With walls 0.6 thick, the inner faces
    /// are at 6.7 and the outer ones at 7.3.
    /// </summary>
    public const float YardHalf = 7f, WallHeight = 3.6f, GateWidth = 5f;

    private static readonly Color WallColor = Color.FromBytes(150, 140, 126);
    private static readonly Color GateColor = Color.FromBytes(196, 74, 54);

    public static void Build(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        GiftBoxAt(city.HeroStart + new Vector3(4, 0, 7));
        Yard(city);
    }

    /// <summary>
    /// Makes a new material on each call, so cubes share one only when the caller keeps it in a
    /// local, as the walls do. Without a glow the emission is black.
    /// </summary>
    private static Material Flat(string name, Color c, Color? glow = null) =>
        new(Material.Standard, name) { Color = c, EmissionColor = glow ?? Color.Black };

    /// <summary>
    /// Places the box at a world position and leaves it without a parent. No part has a collider,
    /// and the GiftBox component sits on the root. The yard's prize also comes from here, so both
    /// boxes carry the same name.
    /// </summary>
    public static SceneObject GiftBoxAt(Vector3 at)
    {
        var box = new SceneObject(GiftBoxName);
        box.Transform.Position = at;
        Cube(box, "Box", new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), Flat("gift_box", Color.FromBytes(70, 160, 220)), collider: false);
        var ribbon = Flat("gift_ribbon", Color.FromBytes(255, 200, 70), Color.FromBytes(120, 80, 10));
        // The ribbons stand 0.03 proud of the box's sides and 0.02 above its top (0.92 against
        // 0.9), which keeps their faces from coinciding with the box's.
        Cube(box, "RibbonX", new Vector3(0, 0.46f, 0), new Vector3(0.96f, 0.92f, 0.18f), ribbon, collider: false);
        Cube(box, "RibbonZ", new Vector3(0, 0.46f, 0), new Vector3(0.18f, 0.92f, 0.96f), ribbon, collider: false);
        box.AddComponent<GiftBox>();
        return box;
    }

    private static void Yard(CityLayout city)
    {
        var centre = new Vector3(CityPlan.BlockCenter(CityPlan.CoreOffset + 5) + YardOffset.X, CityPlan.KerbHeight, CityPlan.BlockCenter(CityPlan.CoreOffset + 2) + YardOffset.Y);
        var yard = new SceneObject(YardName);
        yard.Transform.Position = centre;
        var wall = Flat("yard_wall", WallColor);
        var h = YardHalf;
        var y = WallHeight / 2;
        // The extra 0.6 carries this wall to 7.3 on both sides, closing the corners where the
        // 14-long side walls end.
        Cube(yard, "WallNorth", new Vector3(0, y, h), new Vector3(2 * h + 0.6f, WallHeight, 0.6f), wall);
        Cube(yard, "WallEast", new Vector3(h, y, 0), new Vector3(0.6f, WallHeight, 2 * h), wall);
        Cube(yard, "WallWest", new Vector3(-h, y, 0), new Vector3(0.6f, WallHeight, 2 * h), wall);
        // Length of wall on each side of the gate: (14 - 5) / 2 = 4.5. The left piece is centred
        // at -4.75 and is 5.1 long, so it spans -7.3 to -2.2. The leaf reaches -2.5 and so
        // overlaps it by 0.3, leaving no slit.
        var side = (2 * h - GateWidth) / 2;
        Cube(yard, "WallSouthLeft", new Vector3(-h + side / 2, y, -h), new Vector3(side + 0.6f, WallHeight, 0.6f), wall);
        Cube(yard, "WallSouthRight", new Vector3(h - side / 2, y, -h), new Vector3(side + 0.6f, WallHeight, 0.6f), wall);
        // The gate sits at its closed height and lifts clear (to 5.46) when the area is bought.
        var gate = new SceneObject("Gate", yard.Transform);
        gate.Transform.LocalPosition = new Vector3(0, PayBuyIsLandUI.CloseDoorHeight, -h);
        // The leaf is centred on the gate object, so moving the gate moves mesh and collider
        // together. At a height of 5.46 its lower edge is at 5.46 - 1.8 = 3.66, just over the 3.6
        // wall top.
        Cube(gate, "Leaf", Vector3.Zero, new Vector3(GateWidth, WallHeight, 0.4f), Flat("yard_gate", GateColor));

        var locked = new SceneObject("LockedLight", yard.Transform);
        locked.Transform.LocalPosition = new Vector3(0, WallHeight + 0.6f, -h);
        Cube(locked, "Lamp", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Flat("yard_locked", Color.FromBytes(230, 60, 50), Color.FromBytes(200, 30, 20)), collider: false);
        var open = new SceneObject("OpenLight", yard.Transform);
        open.Transform.LocalPosition = new Vector3(0, WallHeight + 0.6f, -h - 0.8f);
        Cube(open, "Lamp", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Flat("yard_open", Color.FromBytes(80, 220, 110), Color.FromBytes(30, 190, 70)), collider: false);
        open.SetActive(false);
        // GiftBoxAt takes a world position, hence the added centre, unlike the local offsets used
        // for the other yard children.
        var prize = GiftBoxAt(centre + new Vector3(-4, 0, -4));
        prize.Transform.Parent = yard.Transform;
        prize.SetActive(false);

        var signObj = new SceneObject(SignName);
        // Outside the south wall and 3 to the right of the gate opening's edge, so the sign can be
        // reached while the gate is shut.
        signObj.Transform.Position = centre + new Vector3(GateWidth / 2 + 3, 0, -h - 1.6f);
        var post = Flat("yard_sign_post", Color.FromBytes(52, 58, 64));
        Cube(signObj, "Post", new Vector3(0, 1.5f, 0), new Vector3(0.16f, 3f, 0.16f), post, collider: false);
        Cube(signObj, "Board", new Vector3(0, 3.2f, 0), new Vector3(2.6f, 0.9f, 0.1f), Flat("yard_sign_board", Color.FromBytes(36, 96, 66)), collider: false);
        var pay = signObj.AddComponent<PayBuyIsLandUI>();
        // Both amounts start at the same price, matching the empty progress bar that SignBoard
        // sets up.
        pay.defcultNeedCoin = YardPrice;
        pay.needCoin = YardPrice;
        pay.targetIsLand = yard;
        pay.OpenDoor = [gate];
        // The board is 0.1 thick, so its front face is at -0.05 and the canvas floats 0.07 in
        // front of it. SignBoard also fills in the text and bar fields of pay.
        var board = SignBoard(pay, signObj.Transform.Position + new Vector3(0, 3.2f, -0.12f));
        // The board canvas has no parent, so it must be listed here by itself. These two start
        // active, while the pair in showGO was switched off above.
        pay.hideGO = [locked, board];
        pay.showGO = [open, prize];
    }

    /// <summary>A world canvas over the sign's board: the coins still to pay and a progress bar.</summary>
    private static SceneObject SignBoard(PayBuyIsLandUI pay, Vector3 at)
    {
        var o = new SceneObject("SignBoard", null, rect: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldPosition = at;
        canvas.Scaling = CanvasScaling.PixelPerfect;
        // Laid out before any child exists, because a first layout triggered from inside a child's
        // query recurses.
        canvas.UpdateLayout(force: true);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(240, 80);
        var back = Game.Ui.UiBuild.Rect("Back", rt, new Vector2(0, -22), new Vector2(220, 18));
        Game.Ui.UiBuild.Image(back, Color.FromBytes(20, 30, 26), catchesPointer: false);
        var fill = Game.Ui.UiBuild.Rect("File", rt, new Vector2(0, -22), new Vector2(220, 18));
        var img = Game.Ui.UiBuild.Image(fill, Color.FromBytes(255, 200, 70), catchesPointer: false);
        // Filled horizontally, the bar shows progress through FillAmount alone and its rectangle
        // keeps the same size as the backing.
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        pay.file = img;
        pay.text = Game.Ui.UiBuild.Text("Text", rt, new Vector2(0, 14), new Vector2(220, 40), "", 30, Color.FromBytes(255, 240, 200));
        return o;
    }

    /// <summary>
    /// Size is applied as scale to a unit box, so parents must stay unscaled for the dimensions to
    /// hold. Without a collider the object also keeps its default layer.
    /// </summary>
    private static void Cube(SceneObject parent, string name, Vector3 local, Vector3 size, Material m, bool collider = true)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One, name);
        r.SharedMaterial = m;
        if (!collider) return;
        // Street-furniture layer: not a climbing wall, so the way in is the gate.
        o.Layer = CityLayers.Props;
        // A unit collider matches the unit mesh, and the object's scale stretches both to the
        // requested size.
        o.AddComponent<BoxCollider>().Size = Vector3.One;
    }
}
