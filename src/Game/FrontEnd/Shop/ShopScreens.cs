/*
 * Makes the vehicle shop in two halves: a 3D showroom far out in the world, and a canvas panel
 * that shows it through an offscreen camera. Build is the way in; it runs BuildAll, which makes
 * the showroom first because the panel needs its camera and carousel, then the widgets, then the
 * shop_script that is handed them, and wires the buttons to that script last. Name plates, prices,
 * stats, slots and models are matched by item index, so a new livery needs an entry in each list,
 * in the same order. What a purchase or a page turn does is left to shop_script and the carousel.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// Builds the vehicle shop in code: a full-screen panel over the menu with the coins and the
/// earn-coins video at the top, a 3D showroom in the middle where the buses in their liveries
/// turn on their plinths and slide by as the player pages, the two stat bars and buy or play at
/// the bottom, and the buy confirmation and "notEnoughCashPanel" pop-ups.
/// </summary>
public sealed class ShopScreens
{
    /// <summary>
    /// Names given to the built objects. The constants ending in Button name the clickable ones,
    /// and some names serve as stems: LockName + "Text" is the lock's label.
    /// </summary>
    public const string PanelName = "ShopPanel";
    public const string StageName = "ShopStage";
    public const string ShowroomName = "Showroom";
    public const string CoinsTextName = "ShopCoinsText";
    public const string PriceTextName = "ShopPriceText";
    public const string CoinsEarnedName = "CoinsEarnedPopUp";
    public const string CoinsEarnedTextName = "CoinsEarnedText";
    public const string BuyMessageName = "BuyMessageText";
    public const string LockName = "ShopLock";
    public const string BuyPanelName = "BuyPanel";
    public const string ItemsName = "ShopItems";
    public const string StyleBarName = "StyleBar";
    public const string ComfortBarName = "ComfortBar";

    public const string LeftButton = "ShopLeftButton";
    public const string RightButton = "ShopRightButton";
    public const string BuyButton = "ShopBuyButton";
    public const string YesButton = "BuyYesButton";
    public const string NoButton = "BuyNoButton";
    public const string PlayButton = "ShopPlayButton";
    public const string EarnCoinsButton = "EarnCoinsButton";
    public const string CloseCashButton = "NotEnoughCashCloseButton";
    public const string CashVideoButton = "NotEnoughCashVideoButton";
    public const string BackButton = "ShopBackButton";

    /// <summary>Prices in coins; the first livery is owned from the start.</summary>
    public static readonly int[] Prices = [0, 300, 600, 1000];

    /// <summary>Style and comfort, out of 5.</summary>
    public static readonly weaponS[] Stats = [new(2, 3), new(3, 3), new(4, 4), new(5, 5)];

    /// <summary>Far from any town, so no other camera sees it.</summary>
    public static readonly Vector3 ShowroomOrigin = new(0, 0, -6000);

    /// <summary>
    /// The fourth number is the alpha. Backdrop at 255 hides what lies behind the shop, while Dim
    /// at 175 lets the shop show through behind a pop-up.
    /// </summary>
    private static readonly Color Backdrop = new(14, 20, 34, 255);
    private static readonly Color Dim = new(6, 10, 18, 175);
    private static readonly Color CardColor = new(22, 30, 46, 242);
    private static readonly Color CardBorder = new(92, 122, 172);
    private static readonly Color BoxColor = new(30, 40, 60, 235);
    private static readonly Color Gold = new(255, 214, 90);
    private static readonly Color Soft = new(200, 212, 230);
    private static readonly Color Go = new(46, 160, 90);
    private static readonly Color Blue = new(50, 118, 210);
    private static readonly Color Orange = new(232, 140, 36);
    private static readonly Color Grey = new(88, 98, 116);
    private static readonly Color Danger = new(250, 110, 96);

    private readonly GameRuntime _rt;

    /// <summary>
    /// Private, so an instance comes only from Build and its properties are filled before a caller
    /// sees it; the null! starting values below rely on that.
    /// </summary>
    private ShopScreens(GameRuntime rt) => _rt = rt;

    /// <summary>The shop panel, built switched off; the menu switches it on once a level is chosen.</summary>
    public GameObject Panel { get; private set; } = null!;

    public shop_script Shop { get; private set; } = null!;
    public VehicalSelectionController Carousel { get; private set; } = null!;
    public GameObject Showroom { get; private set; } = null!;
    public Camera StageCamera { get; private set; } = null!;

    /// <summary>The item models, in item order, each on its plinth.</summary>
    public IReadOnlyList<GameObject> Models { get; private set; } = [];

    public static ShopScreens Build(GameRuntime rt, GameObject canvas, MenusManager menu)
    {
        var s = new ShopScreens(rt);
        s.BuildAll(canvas, menu);
        return s;
    }

    // ---- building ---------------------------------------------------------------------------

    private void BuildAll(GameObject canvas, MenusManager? menu)
    {
        // Must come first: it sets StageCamera and Carousel, which the stage view and shop_script
        // are given below. Later, they would be handed null.
        BuildShowroom();

        // Built inactive, so the half-made shop neither shows nor takes focus while its parts are
        // added. The pop-ups are children of this object too, so it must exist before PopUp is
        // called.
        Panel = Node(PanelName, canvas, r => r.Stretch(), active: false);
        Panel.AddComponent<Panel>(p =>
        {
            p.Color = Backdrop;
            p.CornerRadius = 0;
        });
        // Added now but filled near the end, once the play and back buttons it points to exist.
        var focus = Panel.AddComponent<FocusScope>();

        // Top bar: back on the left, the title, and the coins with the video that earns more.
        var back = MakeButton(Panel, BackButton, "BACK", Grey, new Vector2(0, 0), new Vector2(24, 20), new Vector2(150, 68), 30);
        // Left of the middle, which the top banner may take.
        Label(Panel, "ShopTitle", "SHOP", 50, Gold,
            r => r.Anchor(new Vector2(0, 0), new Vector2(196, 20), new Vector2(160, 68)), TextAnchor.MiddleLeft);
        // Anchored to the top right corner, so a negative x moves inwards. The box reaches from 24
        // to 194 px off the right edge, and the video button starts at 206, 12 px further in.
        var coinsBox = Node("ShopCoins", Panel, r =>
        {
            r.Anchor(new Vector2(1, 0), new Vector2(-24, 20), new Vector2(170, 68));
        });
        coinsBox.AddComponent<Panel>(p =>
        {
            p.Color = BoxColor;
            p.BorderColor = CardBorder;
            p.CornerRadius = 16;
            p.RaycastTarget = false;
        });
        // A coin 40 wide centred on 36 ends at 56; the amount's text starts at 64, so long numbers
        // stay off the picture.
        Coin(coinsBox, new Vector2(36, 34), 40);
        var coins = Label(coinsBox, CoinsTextName, "", 36, Color.White, r => r.Stretch(64, 6, 12, 6), TextAnchor.MiddleRight);
        // Clear of the middle of the top edge, where the top banner shows.
        var earn = MakeButton(Panel, EarnCoinsButton, "+100 VIDEO", Orange, new Vector2(1, 0), new Vector2(-206, 20), new Vector2(170, 68), 26);

        // The showroom, framed, with paging on both sides.
        var frame = Node("ShopStageFrame", Panel, r => r.Stretch(120, 104, 120, 196));
        frame.AddComponent<Panel>(p =>
        {
            p.Color = CardBorder;
            p.CornerRadius = 22;
            p.RaycastTarget = false;
        });
        // The frame is a filled panel and the view covers it but for 3 px on each side, which is
        // what shows as the border. The corner radius is a little smaller to follow the frame's
        // curve.
        Node(StageName, frame, r => r.Stretch(3, 3, 3, 3)).AddComponent<SceneView>(v =>
        {
            v.Camera = StageCamera;
            v.CornerRadius = 20;
        });
        // -46 lifts the arrows to the middle of the stage and not of the screen: margins of 104
        // above and 196 below put its middle (104 - 196) / 2 = -46 px from the screen's. They
        // overlap the stage's sides, ending 144 px in where it starts at 120.
        var left = MakeButton(Panel, LeftButton, "<", Blue, new Vector2(0, 0.5f), new Vector2(60, -46), new Vector2(84, 150), 60);
        var right = MakeButton(Panel, RightButton, ">", Blue, new Vector2(1, 0.5f), new Vector2(-60, -46), new Vector2(84, 150), 60);

        // One name plate per item across the top of the stage: the items' display objects.
        var items = Node(ItemsName, frame, r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(520, 64)));
        for (var i = 0; i < VehicleSkins.Count; i++)
        {
            // The plates lie on the same spot and just the first is active, like the first bus
            // standing in the centre slot. shop_script gets their parent as listWeapons, so the
            // children must stay one per skin, in skin order.
            var plate = Node("ShopItem" + (i + 1).ToString(CultureInfo.InvariantCulture), items, r => r.Stretch(), active: i == 0);
            plate.AddComponent<Panel>(p =>
            {
                p.Color = new Color(10, 14, 24, 200);
                p.BorderColor = VehicleSkins.BaseColors[i];
                p.BorderWidth = 3;
                p.CornerRadius = 18;
                p.RaycastTarget = false;
            });
            Label(plate, plate.Name + "Name", VehicleSkins.Names[i], 36, Color.White, r => r.Stretch(16, 4, 16, 4));
        }

        // The lock over a locked item.
        var lockBadge = Node(LockName, frame, r =>
        {
            r.Anchor(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, 64));
        }, active: false);
        lockBadge.AddComponent<Panel>(p =>
        {
            p.Color = new Color(60, 20, 20, 220);
            p.BorderColor = Danger;
            p.CornerRadius = 16;
            p.RaycastTarget = false;
        });
        Padlock(lockBadge, new Vector2(34, 32));
        Label(lockBadge, LockName + "Text", "LOCKED", 30, Danger, r => r.Stretch(64, 4, 10, 4));

        // Stats at the bottom left; buy or play at the bottom right, in the same place. Both stop
        // short of the bottom banner's place in the middle.
        var stats = Node("ShopStats", Panel, r =>
        {
            // The x of 120 lines the box up with the stage's left edge, as -120 does for buy and
            // play on the right.
            r.Anchor(new Vector2(0, 1), new Vector2(120, -24), new Vector2(340, 150));
        });
        stats.AddComponent<Panel>(p =>
        {
            p.Color = BoxColor;
            p.BorderColor = CardBorder;
            p.CornerRadius = 18;
            p.RaycastTarget = false;
        });
        var style = StatBar(stats, StyleBarName, "STYLE", 30);
        var comfort = StatBar(stats, ComfortBarName, "COMFORT", 86);

        // labelRight keeps the word BUY in the left part, ending at 330 - 178 = 152. The coin then
        // fills 160 to 196 and the price starts at 200.
        var buy = MakeButton(Panel, BuyButton, "BUY", Orange, new Vector2(1, 1), new Vector2(-120, -24), new Vector2(330, 150), 44, labelRight: 170);
        Coin(buy.GameObject, new Vector2(178, 75), 36);
        var price = Label(buy.GameObject, PriceTextName, "", 40, Color.White, r => r.Stretch(200, 10, 12, 10), TextAnchor.MiddleLeft);
        // Keeps the price on one line in the narrow space beside the coin.
        price.Wrap = false;
        var play = MakeButton(Panel, PlayButton, "PLAY", Go, new Vector2(1, 1), new Vector2(-120, -24), new Vector2(330, 150), 56);

        // Pop-ups last, so they lie over everything else of the shop.
        var buyPanel = PopUp(BuyPanelName, new Vector2(640, 330), out var buyCard);
        Label(buyCard, "BuyPanelTitle", "BUY THIS LIVERY?", 46, Gold, r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(580, 62)));
        // Left empty here; shop_script holds it as buyMSG.
        var message = Label(buyCard, BuyMessageName, "", 32, Soft, r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(560, 100)));
        // Anchored to the middle of the card's bottom edge: centres at -130 and 130 with a width
        // of 220 leave 40 px between YES and NO.
        var yes = MakeButton(buyCard, YesButton, "YES", Go, new Vector2(0.5f, 1), new Vector2(-130, -56), new Vector2(220, 80), 34);
        var no = MakeButton(buyCard, NoButton, "NO", Grey, new Vector2(0.5f, 1), new Vector2(130, -56), new Vector2(220, 80), 34);

        var cashPanel = PopUp(shop_script.NotEnoughCashPanelName, new Vector2(680, 360), out var cashCard);
        Label(cashCard, "NotEnoughCashTitle", "NOT ENOUGH COINS", 46, Danger,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(620, 62)));
        Label(cashCard, "NotEnoughCashText", "Complete levels for coins, or watch a video for 100 coins now.", 30, Soft,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(600, 110)));
        var cashVideo = MakeButton(cashCard, CashVideoButton, "WATCH VIDEO", Orange,
            new Vector2(0.5f, 1), new Vector2(-140, -56), new Vector2(250, 80), 32);
        var close = MakeButton(cashCard, CloseCashButton, "OK", Grey, new Vector2(0.5f, 1), new Vector2(140, -56), new Vector2(220, 80), 34);

        // A finished coins video says what it paid, for a moment, over whatever is up; it takes no clicks.
        var earned = Node(CoinsEarnedName, Panel, r => r.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(380, 110)), active: false);
        earned.AddComponent<Panel>(p =>
        {
            p.Color = BoxColor;
            p.BorderColor = Gold;
            p.BorderWidth = 4;
            p.CornerRadius = 20;
            p.RaycastTarget = false;
        });
        Node("CoinsEarnedCoin", earned, r => r.Anchor(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(64, 64))).AddComponent<Image>(i =>
        {
            i.Sprite = MenuArt.CoinPicture;
            i.RaycastTarget = false;
        });
        // The amount comes from VideoReward. The video button's "+100 VIDEO" and the sentence in
        // the cash pop-up are plain text, so a change of the reward means editing those too.
        Label(earned, CoinsEarnedTextName, "+" + shop_script.VideoReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins",
            48, Gold, r => r.Stretch(104, 8, 20, 8));

        // Each pop-up's first focus is its main button; Escape is the choice that spends nothing.
        Keys(buyPanel, yes, no);
        Keys(cashPanel, close, close);
        focus.Default = play;
        focus.Cancel = back;

        // The script finds nothing by itself from here: it is handed its widgets, the carousel,
        // the menu (which may be null) and the panel's focus scope.
        Shop = Panel.AddComponent<shop_script>(s =>
        {
            s.listWeapons = items.Transform;
            // The spread makes new arrays, so a change to the script's prices or stats leaves the
            // shared static lists as they are.
            s.pricesWeapons = [.. Prices];
            s.weaponInfo = [.. Stats];
            s.buyButton = buy.GameObject;
            s.playButton = play.GameObject;
            s.lockImage = lockBadge;
            s.noEnoughCashPanel = cashPanel;
            s.CoinsEarnedPopUp = earned;
            s.buyText = price;
            s.buyMSG = message;
            s.buyPanel = buyPanel;
            s.myCash = coins;
            s.imgDamage = style;
            s.imgStamina = comfort;
            s.listShop = [Panel];
            s.Carousel = Carousel;
            s.Menu = menu;
            s.Focus = focus;
        });
        var shop = Shop;
        // The showroom stands outside the canvas, so switching the panel does not in itself switch
        // the showroom. ShopStage sits on the panel and is given both the showroom and the shop.
        Panel.AddComponent<ShopStage>(st =>
        {
            st.Showroom = Showroom;
            st.Shop = shop;
        });

        // Wire adds the click sound. Both video buttons lead to the same watchVideo, whether
        // pressed in the top bar or in the cash pop-up.
        Wire(left, shop.left);
        Wire(right, shop.right);
        Wire(buy, shop.buyButtonFunc);
        Wire(yes, shop.buyButtonYes);
        Wire(no, shop.buyButtonNo);
        Wire(play, shop.PLAY_BUTTON);
        Wire(earn, shop.watchVideo);
        Wire(cashVideo, shop.watchVideo);
        Wire(back, shop.backButton);
        // The menu's close plays its own click.
        close.OnClick.AddListener(() =>
        {
            // Without a menu, or with one already destroyed, the pop-up is simply switched off, so
            // OK works in either case.
            if (menu is { IsAlive: true } m) m.backToMainMenuFrom(cashPanel);
            else cashPanel.SetActive(false);
        });
    }

    /// <summary>
    /// The buses on their plinths in a row, a floor and a backdrop, lit by a lamp of their own and
    /// seen by a camera that draws only into the shop's stage.
    /// </summary>
    private void BuildShowroom()
    {
        // Made inactive, and the pieces below are its children, so they stay off together until it
        // is switched on. They are placed in local coordinates, so moving ShowroomOrigin moves the
        // whole set.
        Showroom = _rt.CreateObject(ShowroomName, active: false);
        Showroom.Transform.Position = ShowroomOrigin;

        var floor = new Material(new Color(54, 62, 80), "showroom floor") { Texture = World.TownTextures.Paving, TextureScale = new Vector2(12, 6) };
        // Centred 0.02 below zero and 0.04 thick, so the floor's top lies at exactly 0, where the
        // plinths stand.
        Piece(Showroom, "Floor", new Vector3(0, -0.02f, -10), new Vector3(120, 0.04f, 60), floor);
        Piece(Showroom, "Backdrop", new Vector3(0, 9, -26), new Vector3(120, 20, 0.5f), new Material(new Color(34, 44, 66), "showroom wall"));
        var lampGlow = new Material(new Color(255, 236, 190), "showroom lamp") { Unlit = true };
        // Seven lamps 9 apart, from x -27 to 27. The wall's front face is at -25.75 and a lamp's
        // back at -25.7, so the lamps sit just in front of the wall and are not hidden in it.
        for (var i = -3; i <= 3; i++) Piece(Showroom, "Wall Lamp", new Vector3(i * 9f, 7, -25.6f), new Vector3(3.2f, 0.3f, 0.2f), lampGlow);

        var sun = _rt.CreateObject("Showroom Light", Showroom);
        // Turns the light to slant down onto the buses; being a child of the showroom, it goes on
        // and off with it.
        sun.Transform.LocalEulerAngles = new Vector3(48, 150, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.05f;
            l.Color = new Color(255, 250, 240);
        });

        // The camera looks along -Z, so +X is on the viewer's left.
        var leftPos = Anchor("Left Slot", new Vector3(30, 0, 0));
        // Bare markers for the carousel, which reads their transforms; the left and right ones
        // stand 30 units either side of the centre.
        var centerPos = Anchor("Center Slot", Vector3.Zero);
        var rightPos = Anchor("Right Slot", new Vector3(-30, 0, 0));

        // One material each for plinths and rings, shared by the slots; a change to either shows
        // on every plinth.
        var plinth = new Material(new Color(150, 158, 172), "plinth");
        var ring = new Material(new Color(255, 214, 90), "plinth ring") { Unlit = true };
        var models = new List<GameObject>();
        var slots = new GameObject[VehicleSkins.Count];
        for (var i = 0; i < VehicleSkins.Count; i++)
        {
            var slot = _rt.CreateObject("Vehicle Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), Showroom);
            // The first bus starts in the centre and the others wait together on the right slot,
            // which fits the first name plate being the active one.
            slot.Transform.LocalPosition = i == 0 ? centerPos.Transform.LocalPosition : rightPos.Transform.LocalPosition;
            // The ring is 0.2 high and 14.6 across, the plinth 0.32 high and 14 across, so the
            // ring shows as a glowing rim 0.3 wide around its foot. Each is centred at half its
            // height to stand on the floor.
            Piece(slot, "Plinth Ring", new Vector3(0, 0.1f, 0), new Vector3(14.6f, 0.2f, 14.6f), ring, PrimitiveType.Cylinder);
            Piece(slot, "Plinth", new Vector3(0, 0.16f, 0), new Vector3(14f, 0.32f, 14f), plinth, PrimitiveType.Cylinder);
            // The bus hangs on a turntable of its own, so it can turn while the carousel moves the
            // slot and the plinth stays still beneath it. The height of 0.32 puts it on the
            // plinth's top.
            var spin = _rt.CreateObject("Turntable", slot);
            spin.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
            spin.Transform.LocalEulerAngles = new Vector3(0, 35f, 0);
            spin.AddComponent<Turntable>();
            models.Add(VehicleFactory.CreateBusModel(_rt, "Bus " + VehicleSkins.Names[i],
                VehicleSkins.Material(VehicleSkins.Get(i), "livery"), spin));
            // Fills slots in the same order as models, so the carousel's index, the name plate and
            // the price mean the same bus.
            slots[i] = slot;
        }
        Models = models;

        Carousel = Showroom.AddComponent<VehicalSelectionController>(c =>
        {
            c.vehicals = slots;
            c.leftPos = leftPos.Transform;
            c.centerPos = centerPos.Transform;
            c.rightPos = rightPos.Transform;
        });

        var cam = _rt.CreateObject("Showroom Camera", Showroom);
        cam.Transform.LocalPosition = new Vector3(0, 5.6f, 19.5f);
        // LookAt takes a world point, so the origin is added, unlike the local position above.
        // Looking from 5.6 high to 1.5 high over 19.5 units tilts the view about 12 degrees down.
        cam.Transform.LookAt(ShowroomOrigin + new Vector3(0, 1.5f, 0));
        StageCamera = cam.AddComponent<Camera>(c =>
        {
            // Keeps this camera's picture out of the main view; the SceneView in the stage is what
            // shows it.
            c.Offscreen = true;
            c.FieldOfView = 32f;
            c.NearClip = 0.5f;
            c.FarClip = 200f;
            c.BackgroundColor = new Color(28, 36, 56);
        });
    }

    private GameObject Anchor(string name, Vector3 local)
    {
        var go = _rt.CreateObject(name, Showroom);
        go.Transform.LocalPosition = local;
        return go;
    }

    private void Piece(GameObject parent, string name, Vector3 position, Vector3 scale,
        Material material, PrimitiveType primitive = PrimitiveType.Box) =>
        _rt.CreatePrimitive(name, parent, primitive, position, scale, material);

    // ---- UI pieces --------------------------------------------------------------------------

    private static void Wire(Button button, Action action) => button.OnClick.AddListener(() =>
    {
        // The click comes before the action, because the action may close the shop or load a
        // level. No sound is played when there is no live controller, but the action still runs.
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        action();
    });

    private static void Keys(GameObject popUp, Button first, Button cancel)
    {
        // Expects the screen that PopUp returns, since the FocusScope is on that and not on the
        // card; passing the card would fail on null.
        var scope = popUp.GetComponent<FocusScope>()!;
        scope.Default = first;
        scope.Cancel = cancel;
    }

    private GameObject Node(string name, GameObject parent, Action<RectTransform> layout, bool active = true) =>
        _rt.CreateUiObject(name, parent, layout, active);

    /// <summary>
    /// A full-screen dimmed pop-up, which keeps clicks and keys off the shop beneath, with a card
    /// in the middle.
    /// </summary>
    private GameObject PopUp(string name, Vector2 cardSize, out GameObject card)
    {
        // A child of the shop's panel, so closing the shop hides an open pop-up with it. Unlike
        // the decorative panels, the dim one below keeps its raycast setting, so it catches clicks
        // meant for the shop.
        var screen = Node(name, Panel, r => r.Stretch(), active: false);
        screen.AddComponent<Panel>(p =>
        {
            p.Color = Dim;
            p.CornerRadius = 0;
        });
        screen.AddComponent<FocusScope>();
        card = Node(name + "Card", screen, r => r.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize));
        card.AddComponent<Panel>(p =>
        {
            p.Color = CardColor;
            p.BorderColor = CardBorder;
            p.BorderWidth = 3;
            p.CornerRadius = 22;
        });
        return screen;
    }

    /// <summary>A caption over a bar whose fill is the returned image.</summary>
    private Image StatBar(GameObject parent, string name, string caption, float top)
    {
        Label(parent, name + "Caption", caption, 26, Soft,
            r => r.Anchor(new Vector2(0, 0), new Vector2(20, top), new Vector2(130, 40)), TextAnchor.MiddleLeft);
        // The track is 28 high and set 6 below the caption's top, which centres it on the
        // caption's 40. It starts at 150, where the caption ends.
        var track = Node(name + "Track", parent, r =>
        {
            r.Anchor(new Vector2(0, 0), new Vector2(150, top + 6), new Vector2(170, 28));
        });
        track.AddComponent<Image>(i =>
        {
            i.Color = new Color(12, 16, 26);
            i.CornerRadius = 8;
            i.RaycastTarget = false;
        });
        // The caller keeps this image and shows a value through its fill amount. Inset by 3 in a
        // track of 170, it is 164 wide when full and 82 at a half.
        return Node(name, track, r => r.Stretch(3, 3, 3, 3)).AddComponent<Image>(i =>
        {
            i.Color = Gold;
            i.Filled = true;
            i.FillMethod = FillMethod.Horizontal;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A gold coin: a disc with a darker rim.</summary>
    private void Coin(GameObject parent, Vector2 centre, float size)
    {
        // The anchor offset is the top left corner, so half the size is taken off the centre:
        // centre (36, 34) at size 40 gives a corner at (16, 14).
        Node("Coin", parent, r => r.Anchor(new Vector2(0, 0), centre - new Vector2(size / 2f), new Vector2(size, size))).AddComponent<Image>(i =>
        {
            i.Sprite = MenuArt.CoinPicture;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A padlock: a shackle ring over a body.</summary>
    private void Padlock(GameObject parent, Vector2 centre)
    {
        // A panel with a clear middle and a thick border makes the ring; a radius of 12 on a width
        // of 24 rounds its top to a half circle.
        Node("Shackle", parent, r => r.Anchor(new Vector2(0, 0), centre + new Vector2(-12, -22), new Vector2(24, 26))).AddComponent<Panel>(p =>
        {
            p.Color = Color.Clear;
            p.BorderColor = Danger;
            p.BorderWidth = 5;
            p.CornerRadius = 12;
            p.RaycastTarget = false;
        });
        // Made after the shackle so it covers the ring's lower end: the shackle reaches 4 below
        // the centre and the body starts 5 above it.
        Node("Body", parent, r => r.Anchor(new Vector2(0, 0), centre + new Vector2(-17, -5), new Vector2(34, 24))).AddComponent<Panel>(p =>
        {
            p.Color = Danger;
            p.CornerRadius = 5;
            p.RaycastTarget = false;
        });
    }

    private Text Label(GameObject parent, string name, string text, float size, Color color, Action<RectTransform> layout,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Node(name, parent, layout).AddComponent<Text>(t => UiStyle.AsLabel(t, text, size, color, alignment));

    /// <summary>
    /// labelRight widens the label's right margin beyond the usual 8, to leave room for something
    /// else on the button, such as the price on BUY. The label object is named after the button
    /// with "Label" added.
    /// </summary>
    private Button MakeButton(GameObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, float labelRight = 0) =>
        _rt.CreateLabelledButton(name, parent, r => r.Anchor(anchor, position, size),
            i =>
            {
                i.Color = color;
                i.CornerRadius = 16;
            },
            t => UiStyle.AsLabel(t, label, fontSize, Color.White), r => r.Stretch(8, 4, 8 + labelRight, 4), name + "Label");
}
