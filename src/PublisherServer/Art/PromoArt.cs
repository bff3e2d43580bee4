/*
 * Draws the icon, banner and interstitial of a PromotedGame, each on a new Canvas that is handed
 * to the caller. The three public methods take the same path: Landscape paints the whole
 * background, Vehicle, Initials and, on the two larger forms, stars and a play button go over it,
 * and Frame comes last. That order matters throughout, because Canvas.Fill blends each shape onto
 * what is already there. Vehicle chooses a drawing method by kind, and those methods work through
 * VehiclePen, which turns vehicle units into pixels. The static fields are only read, so one
 * drawing leaves nothing behind for the next.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>
/// The promotion pictures of a game: a sky over hills and a road, the game's vehicle, its
/// initials and a play button. Everything is placed in fractions of the picture so the three
/// forms (icon, banner, full-screen interstitial) share one drawing.
/// </summary>
public static class PromoArt
{
    /// <summary>
    /// Landscape scales with the canvas, but the vehicle, initials, stars and button are placed in
    /// pixels chosen for these sizes, so a changed size needs new positions in the matching method.
    /// </summary>
    public const int IconSize = 128;
    public const int BannerWidth = 640;
    public const int BannerHeight = 100;
    public const int InterstitialWidth = 960;
    public const int InterstitialHeight = 540;

    private static readonly Rgb White = new(255, 255, 255);
    private static readonly Rgb Ink = new(24, 28, 38);
    private static readonly Rgb Asphalt = new(54, 58, 66);
    private static readonly Rgb Glass = new(176, 218, 242);
    private static readonly Rgb Tyre = new(30, 30, 34);
    private static readonly Rgb Rim = new(204, 206, 212);
    private static readonly Rgb Play = new(72, 196, 92);
    private static readonly Rgb Gold = new(255, 200, 48);

    // A five-pointed star of outer radius 1, point up: cos and sin of multiples of 36 degrees.
    private static readonly (double X, double Y)[] UnitStar =
    [
        (0, -1), (0.2245, -0.3090), (0.9511, -0.3090), (0.3633, 0.1180), (0.5878, 0.8090),
        (0, 0.3820), (-0.5878, 0.8090), (-0.3633, 0.1180), (-0.9511, -0.3090), (-0.2245, -0.3090),
    ];

    /// <summary>
    /// The vehicle spans x 16 to 112 whatever its kind, because VehicleUnit divides the 96 pixels
    /// by the kind's own length.
    /// </summary>
    public static Canvas Icon(PromotedGame game)
    {
        var canvas = new Canvas(IconSize, IconSize, game.SkyTop);
        Landscape(canvas, game, horizon: 0.58, roadTop: 0.72, sunX: 0.8, sunY: 0.3);
        Vehicle(canvas, game, left: 16, ground: 112, unit: VehicleUnit(game.Vehicle, 96));
        Initials(canvas, game.Initials, centreX: 64, top: 12, height: 34);
        Frame(canvas, 6);
        return canvas;
    }

    public static Canvas Banner(PromotedGame game)
    {
        var canvas = new Canvas(BannerWidth, BannerHeight, game.SkyTop);
        // The sun lands at x 483 with a halo about 25 pixels wide on each side, which fits between
        // the last star, ending near 442, and the button at 520.
        Landscape(canvas, game, horizon: 0.55, roadTop: 0.68, sunX: 0.755, sunY: 0.28);
        Vehicle(canvas, game, left: 24, ground: 90, unit: VehicleUnit(game.Vehicle, 150));
        Initials(canvas, game.Initials, centreX: 268, top: 20, height: 46);
        Stars(canvas, left: 330, centreY: 50, radius: 10);
        PlayButton(canvas, 520, 24, 612, 76);
        Frame(canvas, 3);
        return canvas;
    }

    public static Canvas Interstitial(PromotedGame game)
    {
        var canvas = new Canvas(InterstitialWidth, InterstitialHeight, game.SkyTop);
        Landscape(canvas, game, horizon: 0.56, roadTop: 0.7, sunX: 0.82, sunY: 0.22);
        // The translucent dark panel must come before the initials and stars, which it backs;
        // drawn later it would dim them. Its middle, (40 + 400) / 2 = 220, is the centre given to
        // the initials.
        canvas.Fill(new RoundedBox(40, 36, 400, 226, 28), Ink, 0.35);
        Initials(canvas, game.Initials, centreX: 220, top: 60, height: 100);
        Stars(canvas, left: 94, centreY: 196, radius: 18);
        Vehicle(canvas, game, left: 150, ground: 482, unit: VehicleUnit(game.Vehicle, 550));
        PlayButton(canvas, 740, 420, 920, 500);
        Frame(canvas, 10);
        return canvas;
    }

    /// <summary>Pixels per vehicle unit so that the vehicle is <paramref name="length"/> pixels long.</summary>
    private static double VehicleUnit(PicturedVehicle kind, double length) => length / VehicleLength(kind);

    /// <summary>
    /// These lengths must agree with the coordinates in the drawing methods: the train's nose ends
    /// at 11.6 and the other bodies stay within 10. With a wrong length the vehicle would miss its
    /// pixel width and its shadow would not match.
    /// </summary>
    private static double VehicleLength(PicturedVehicle kind) => kind == PicturedVehicle.Train ? 11.6 : 10;

    private static void Landscape(Canvas canvas, PromotedGame game, double horizon, double roadTop, double sunX, double sunY)
    {
        int w = canvas.Width, h = canvas.Height;
        // Sun, clouds and dashes are sized from the shorter side, so they stay in proportion on
        // the wide banner, while their positions follow width and height.
        double size = Math.Min(w, h);
        int horizonY = (int)(h * horizon), roadY = (int)(h * roadTop);
        // The end row is exclusive, so + 1 includes the horizon row. This gradient and the two
        // below cover each row at full opacity, so the canvas's starting colour does not show
        // through.
        canvas.VerticalGradient(0, horizonY + 1, game.SkyTop, game.SkyBottom);

        double sunR = size * 0.12;
        // The halo discs have 2.05, 1.7 and 1.35 times the sun's radius. They overlap, so the glow
        // gathers towards the sun: 12% in the outer band, about 23% in the next and 32% in the
        // innermost.
        for (int ring = 3; ring >= 1; ring--)
        {
            canvas.Fill(new Circle(w * sunX, h * sunY, sunR * (1 + ring * 0.35)), Gold.Lighter(0.5), 0.12);
        }

        canvas.Fill(new Circle(w * sunX, h * sunY, sunR), Gold.Lighter(0.25));

        Cloud(canvas, w * 0.18, h * 0.2, size * 0.07);
        Cloud(canvas, w * 0.58, h * 0.12, size * 0.05);

        // Far hills first, then nearer and darker ones over them.
        canvas.VerticalGradient(horizonY, roadY, game.Hills.Darker(0.1), game.Hills.Darker(0.3));
        Hill(canvas, w * 0.15, horizonY - h * 0.12, w * 0.36, game.Hills.Lighter(0.18));
        Hill(canvas, w * 0.72, horizonY - h * 0.14, w * 0.44, game.Hills.Lighter(0.08));
        Hill(canvas, w * 1.05, horizonY - h * 0.18, w * 0.3, game.Hills);
        // Hides the lower parts of the hill circles behind a nearer strip. Reaching 10 pixels past
        // both sides keeps its soft edges out of the picture.
        canvas.Fill(new RoundedBox(-10, horizonY + size * 0.12, w + 10, roadY + 1, 0), game.Hills.Darker(0.2));

        // The hill circles reach far below the horizon, so the road has to be painted after them
        // to cut them off at roadY.
        canvas.VerticalGradient(roadY, h, Asphalt.Lighter(0.1), Asphalt.Darker(0.25));
        double roadHeight = h - roadY;
        canvas.Fill(new RoundedBox(-10, roadY, w + 10, roadY + Math.Max(1.5, roadHeight * 0.05), 0), White, 0.55);
        // The minimums keep the dashes visible on small pictures. On the banner the road is 32
        // rows high, giving dashes 2.24 high and 12 long.
        double dashY = roadY + roadHeight * 0.62, dashH = Math.Max(1.5, roadHeight * 0.07), dashW = Math.Max(6, size * 0.12);
        // A step of two dash lengths leaves gaps as long as the dashes. The last dash may run past
        // the right edge, where Fill clips it.
        for (double x = dashW * 0.3; x < w; x += dashW * 2)
        {
            canvas.Fill(new RoundedBox(x, dashY, x + dashW, dashY + dashH, dashH / 2), White, 0.85);
        }
    }

    /// <summary>A round hill whose top is at (x, top); wide pictures get wide, low hills.</summary>
    private static void Hill(Canvas canvas, double x, double top, double radius, Rgb color) =>
        canvas.Fill(new Circle(x, top + radius, radius), color);

    /// <summary>
    /// The capsule's underside, at y + r, is the lowest point of the three shapes and gives the
    /// cloud a flat base; the two circles are the bumps above it.
    /// </summary>
    private static void Cloud(Canvas canvas, double x, double y, double r)
    {
        canvas.Fill(new Capsule(x - r * 1.4, y + r * 0.35, x + r * 1.4, y + r * 0.35, r * 0.65), White, 0.85);
        canvas.Fill(new Circle(x - r * 0.5, y, r * 0.75), White, 0.85);
        canvas.Fill(new Circle(x + r * 0.4, y - r * 0.2, r), White, 0.85);
    }

    private static void Initials(Canvas canvas, string initials, double centreX, double top, double height)
    {
        double stroke = height * 0.2;
        // Measure's result is scaled by half the letter height to get pixels, and half of that
        // width is then taken off centreX to centre the text.
        double left = centreX - StrokeFont.Measure(initials) * height / 2;
        double shadow = Math.Max(1, height * 0.05);
        // The shadow is the same layout moved right and down, at least one pixel, and must be
        // drawn first so that the white letters lie on top. For a height of 100 it moves by 5.
        canvas.Fill(StrokeFont.Layout(initials, left + shadow, top + shadow, height, stroke), Ink, 0.55);
        canvas.Fill(StrokeFont.Layout(initials, left, top, height, stroke), White);
    }

    private static void Stars(Canvas canvas, double left, double centreY, double radius)
    {
        for (int i = 0; i < 5; i++)
        {
            // Adding the radius makes left the row's edge and not the first centre. With left 330
            // and radius 10 the centres are 340, 363, 386, 409 and 432.
            double cx = left + radius + i * radius * 2.3;
            canvas.Fill(new Polygon(UnitStar.Select(p => (cx + p.X * radius, centreY + p.Y * radius)).ToArray()), Gold);
        }
    }

    private static void PlayButton(Canvas canvas, double x0, double y0, double x1, double y1)
    {
        double h = y1 - y0;
        // Shadow, button, highlight and triangle are stacked in this order. A corner radius of
        // half the height turns the button's ends into half circles.
        canvas.Fill(new RoundedBox(x0 + h * 0.05, y0 + h * 0.08, x1 + h * 0.05, y1 + h * 0.08, h / 2), Ink, 0.35);
        canvas.Fill(new RoundedBox(x0, y0, x1, y1, h / 2), Play);
        canvas.Fill(new RoundedBox(x0 + h * 0.12, y0 + h * 0.08, x1 - h * 0.12, y0 + h * 0.42, h / 3), White, 0.22);
        double cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, s = h * 0.26;
        // The triangle reaches s to the right of the centre but only 0.7 s to the left, because
        // its bulk sits near the upright side and would otherwise look off-centre.
        canvas.Fill(new Polygon((cx - s * 0.7, cy - s), (cx + s, cy), (cx - s * 0.7, cy + s)), White);
    }

    private static void Frame(Canvas canvas, double width)
    {
        // An inner outline: the difference of two rounded boxes, drawn as a thin ring.
        var outer = new RoundedBox(0, 0, canvas.Width, canvas.Height, width * 2);
        canvas.Fill(new Ring(outer, width / 2), White, 0.35);
    }

    /// <summary>
    /// Turns a shape into a band just inside its edge, 2 * halfWidth thick.
    /// </summary>
    private sealed class Ring(Shape inner, double halfWidth) : Shape
    {
        /// <summary>
        /// The band never leaves the wrapped shape, so that shape's bounds are enough.
        /// </summary>
        public override (double, double, double, double) Bounds => inner.Bounds;

        /// <summary>
        /// The wrapped distance is negative inside. With halfWidth 3, distances 0 and -6 both give
        /// 0, the band's two edges; -3 gives -3, its middle; and -8 gives 2, outside again.
        /// </summary>
        public override double Distance(double x, double y) => Math.Abs(inner.Distance(x, y) + halfWidth) - halfWidth;
    }

    /// <summary>
    /// Draws the vehicle facing right with its wheels on <paramref name="ground"/>. Vehicle
    /// coordinates are in units, y up from the ground.
    /// </summary>
    private static void Vehicle(Canvas canvas, PromotedGame game, double left, double ground, double unit)
    {
        var v = new VehiclePen(canvas, left, ground, unit);
        double length = VehicleLength(game.Vehicle);
        // The ground shadow goes first so the wheels cover it. A kind without a case below would
        // get this shadow and no vehicle, so a new kind needs a case here and a length in
        // VehicleLength.
        v.Box(0.2, -0.25, length - 0.2, 0.12, 0.18, Ink, 0.3);
        switch (game.Vehicle)
        {
            case PicturedVehicle.Bus:
                Bus(v, game);
                break;
            case PicturedVehicle.Truck:
            case PicturedVehicle.FireTruck:
                Truck(v, game);
                break;
            case PicturedVehicle.Taxi:
            case PicturedVehicle.SportsCar:
                Car(v, game);
                break;
            case PicturedVehicle.Jeep:
                Jeep(v, game);
                break;
            case PicturedVehicle.Train:
                Train(v, game);
                break;
        }
    }

    private static void Bus(VehiclePen v, PromotedGame game)
    {
        v.Box(0, 0.5, 10, 3.7, 0.55, game.Body);
        v.Box(0.25, 3.45, 9.6, 3.95, 0.25, game.Body.Lighter(0.25));
        v.Box(0, 1.15, 10, 1.5, 0, game.Accent);
        for (int i = 0; i < 4; i++)
        {
            // The windows end at 5.6 + 1.45 = 7.05, short of the door at 7.45; a fifth would run
            // into it.
            double x = 0.5 + i * 1.7;
            v.Box(x, 2.0, x + 1.45, 3.15, 0.2, Glass);
            v.Box(x + 0.15, 2.85, x + 0.9, 3.0, 0.07, White, 0.5);
        }

        v.Box(7.45, 0.75, 8.45, 3.15, 0.15, Glass.Darker(0.2));
        v.Line(7.95, 0.8, 7.95, 3.1, 0.05, game.Body.Darker(0.3));
        v.Box(8.85, 1.9, 9.85, 3.3, 0.3, Glass);
        v.Circle(9.8, 1.0, 0.2, Gold);
        v.Circle(0.15, 1.0, 0.14, new Rgb(220, 60, 50));
        Wheel(v, 2.2, 0.62);
        Wheel(v, 7.9, 0.62);
    }

    /// <summary>
    /// Truck and fire engine share chassis, cab and wheels; only the load behind the cab and the
    /// roof lights differ.
    /// </summary>
    private static void Truck(VehiclePen v, PromotedGame game)
    {
        bool fire = game.Vehicle == PicturedVehicle.FireTruck;
        v.Box(0, 0.55, 10, 0.95, 0.1, Ink.Lighter(0.15));
        if (fire)
        {
            v.Box(0, 0.9, 7.2, 2.9, 0.3, game.Body);
            for (int i = 0; i < 3; i++)
            {
                double x = 0.35 + i * 2.25;
                v.Box(x, 1.2, x + 1.9, 2.6, 0.15, game.Body.Darker(0.2));
                // Gives four slats, at 1.4, 1.7, 2.0 and 2.3. The limit of 2.55 lies clear of the
                // next value, 2.6, so rounding in the sum cannot add a fifth.
                for (double y = 1.4; y < 2.55; y += 0.3)
                {
                    v.Line(x + 0.15, y, x + 1.75, y, 0.04, game.Body.Darker(0.35));
                }
            }

            // The ladder lies on the roof and reaches past the cab.
            v.Line(0.2, 3.2, 8.6, 3.55, 0.09, Rim);
            v.Line(0.2, 3.65, 8.6, 4.0, 0.09, Rim);
            for (double x = 0.6; x < 8.5; x += 0.7)
            {
                // Follows the lower rail, which rises 0.35 over 8.4 units, so each rung starts on
                // it and ends 0.45 higher on the upper rail. At x = 4.1 the rung runs from 3.3625
                // to 3.8125.
                double y = 3.2 + (x - 0.2) / 8.4 * 0.35;
                v.Line(x, y, x, y + 0.45, 0.06, Rim);
            }

            v.Line(0.5, 2.9, 0.5, 3.25, 0.1, Rim);
            v.Line(6.8, 2.9, 6.8, 3.45, 0.1, Rim);
        }
        else
        {
            v.Box(0, 0.9, 7.1, 4.3, 0.2, game.Accent);
            for (double x = 0.5; x < 7.0; x += 0.55)
            {
                v.Line(x, 1.1, x, 4.1, 0.05, game.Accent.Darker(0.18));
            }

            v.Box(0.4, 2.3, 6.7, 2.9, 0.3, game.Body, 0.9);
        }

        // The cab is painted after the load so that it covers whatever reaches over it, such as
        // the lower edge of the ladder.
        v.Box(7.3, 0.6, 9.95, 3.5, 0.55, game.Body);
        v.Polygon(game.Body.Lighter(0.1), (7.3, 3.0), (7.3, 3.5), (9.0, 3.5), (9.95, 2.4), (9.95, 2.0));
        v.Polygon(Glass, (8.1, 2.1), (8.1, 3.2), (8.95, 3.2), (9.7, 2.1));
        v.Box(7.5, 1.0, 7.9, 3.0, 0.1, game.Body.Darker(0.25));
        v.Circle(9.85, 1.1, 0.2, Gold);
        if (fire)
        {
            v.Box(7.9, 3.5, 9.1, 3.8, 0.12, new Rgb(60, 120, 255));
            // Covers the right half of the blue bar, leaving one half blue and the other red.
            v.Box(8.5, 3.5, 9.1, 3.8, 0.12, new Rgb(255, 70, 60));
        }

        Wheel(v, 1.5, 0.6);
        Wheel(v, 3.0, 0.6);
        Wheel(v, 8.5, 0.6);
    }

    private static void Car(VehiclePen v, PromotedGame game)
    {
        bool sports = game.Vehicle == PicturedVehicle.SportsCar;
        double roof = sports ? 3.0 : 3.5;
        v.Polygon(game.Body, (2.1, 2.0), (3.3, roof), (sports ? 6.3 : 6.9, roof), (sports ? 8.3 : 8.1, 2.0));
        v.Polygon(Glass, (2.75, 2.1), (3.55, roof - 0.25), (4.9, roof - 0.25), (4.9, 2.1));
        v.Polygon(Glass, (5.15, 2.1), (5.15, roof - 0.25), (sports ? 6.15 : 6.7, roof - 0.25), (sports ? 7.7 : 7.55, 2.1));
        // Painted after the cabin and windows on purpose: its top at 2.25 hides their lower edges
        // at 2.0 and 2.1 and forms a straight sill.
        v.Box(0, 0.55, 10, 2.25, sports ? 0.8 : 0.6, game.Body);
        v.Box(0.3, 1.2, 9.7, 1.4, 0.1, game.Accent);
        if (!sports)
        {
            // The taxi's chequered band and roof sign.
            for (int i = 0; i < 12; i++)
            {
                double x = 1.0 + i * 0.68;
                // Even squares take the lower row, 1.55 to 1.8, and odd ones the upper row, 1.8 to
                // 2.05.
                v.Box(x, i % 2 == 0 ? 1.55 : 1.8, x + 0.34, i % 2 == 0 ? 1.8 : 2.05, 0, Ink);
            }

            v.Box(4.3, roof, 5.9, roof + 0.45, 0.15, game.Accent);
        }
        else
        {
            v.Line(0.2, 2.2, 0.9, 2.6, 0.14, game.Body.Darker(0.3));
        }

        v.Circle(9.75, 1.6, 0.2, Gold);
        v.Circle(0.2, 1.6, 0.15, new Rgb(220, 60, 50));
        Wheel(v, 2.2, 0.68);
        Wheel(v, 7.7, 0.68);
    }

    private static void Jeep(VehiclePen v, PromotedGame game)
    {
        v.Box(0.5, 0.95, 9.7, 2.8, 0.35, game.Body);
        // Starts at 2.7, slightly below the body's top at 2.8, so no gap shows between them.
        v.Box(2.4, 2.7, 7.2, 4.1, 0.3, game.Body.Darker(0.08));
        v.Box(2.75, 2.95, 4.65, 3.85, 0.15, Glass);
        v.Box(4.95, 2.95, 6.9, 3.85, 0.15, Glass);
        v.Line(2.5, 4.35, 7.1, 4.35, 0.1, Ink.Lighter(0.2));
        v.Line(3.0, 4.1, 3.0, 4.35, 0.08, Ink.Lighter(0.2));
        v.Line(6.6, 4.1, 6.6, 4.35, 0.08, Ink.Lighter(0.2));
        v.Box(0.5, 1.55, 9.7, 1.85, 0, game.Accent);
        v.Box(9.3, 0.8, 9.95, 1.2, 0.1, Ink.Lighter(0.3));
        // The spare wheel hangs on the tailgate.
        v.Circle(0.55, 2.15, 0.72, Tyre);
        v.Circle(0.55, 2.15, 0.38, Rim);
        v.Circle(9.6, 2.3, 0.22, Gold);
        Wheel(v, 2.3, 0.92);
        Wheel(v, 7.6, 0.92);
    }

    private static void Train(VehiclePen v, PromotedGame game)
    {
        // The rail runs half a unit past both ends of the train, so it extends beyond the length
        // that VehicleUnit fits.
        v.Line(-0.5, -0.05, 12.1, -0.05, 0.07, Rim.Darker(0.3));
        v.Polygon(game.Body, (0, 0.55), (0, 3.7), (9.4, 3.7), (11.6, 1.6), (11.6, 0.55));
        v.Polygon(Glass, (9.5, 2.2), (9.5, 3.35), (9.75, 3.35), (10.9, 2.2));
        v.Box(0, 1.2, 11.6, 1.55, 0, game.Accent);
        v.Polygon(game.Accent, (9.2, 1.55), (11.6, 1.55), (11.6, 1.85), (10.9, 2.0));
        for (int i = 0; i < 5; i++)
        {
            double x = 0.5 + i * 1.75;
            v.Box(x, 2.2, x + 1.4, 3.2, 0.25, Glass);
        }

        v.Box(0, 3.55, 9.4, 3.7, 0, game.Body.Lighter(0.3));
        v.Circle(11.2, 1.0, 0.18, Gold);
        // Makes eight wheels, from 1.0 to 10.1. They are drawn here and not by Wheel, which would
        // rest them at height 0 instead of just above the rail.
        for (double x = 1.0; x < 11.0; x += 1.3)
        {
            v.Circle(x, 0.42, 0.36, Tyre);
            v.Circle(x, 0.42, 0.16, Rim);
        }
    }

    /// <summary>
    /// Using r as the centre's height too makes the wheel touch the ground at any size. The drawing
    /// methods call this last so the tyres cover the body.
    /// </summary>
    private static void Wheel(VehiclePen v, double x, double r)
    {
        v.Circle(x, r, r, Tyre);
        v.Circle(x, r, r * 0.55, Rim);
        v.Circle(x, r, r * 0.2, Rim.Darker(0.45));
    }

    /// <summary>Draws in vehicle units: x to the right from the vehicle's back, y up from the ground.</summary>
    private sealed class VehiclePen(Canvas canvas, double left, double ground, double unit)
    {
        /// <summary>
        /// Picture rows grow downwards, so the upper edge y1 is passed first as the smaller pixel
        /// value. For the interstitial's bus, with 55 pixels per unit and ground 482, heights 0.5
        /// to 3.7 become rows 454.5 to 278.5.
        /// </summary>
        public void Box(double x0, double y0, double x1, double y1, double radius, Rgb color, double opacity = 1) =>
            canvas.Fill(new RoundedBox(X(x0), Y(y1), X(x1), Y(y0), radius * unit), color, opacity);

        public void Circle(double x, double y, double r, Rgb color) =>
            canvas.Fill(new Circle(X(x), Y(y), r * unit), color);

        /// <summary>
        /// The minimum keeps thin lines at least 1.2 pixels wide on small pictures. A half width of
        /// 0.05 is 0.48 pixels on the icon's bus and is raised to 0.6; on the interstitial it is
        /// 2.75.
        /// </summary>
        public void Line(double x0, double y0, double x1, double y1, double halfWidth, Rgb color) =>
            canvas.Fill(new Capsule(X(x0), Y(y0), X(x1), Y(y1), Math.Max(0.6, halfWidth * unit)), color);

        public void Polygon(Rgb color, params (double X, double Y)[] points) =>
            canvas.Fill(new Polygon(points.Select(p => (X(p.X), Y(p.Y))).ToArray()), color);

        private double X(double x) => left + x * unit;

        private double Y(double y) => ground - y * unit;
    }
}
