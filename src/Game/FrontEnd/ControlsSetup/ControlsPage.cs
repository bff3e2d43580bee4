/*
 * Lays out the controls page once and wires its buttons to a ControlsPageScript, which fills in
 * the texts and colours and holds the bindings being edited. Build makes the widgets first, hands
 * them to the script, and only then adds the click listeners, since those call the script. One
 * grid of rows serves both the driving and the menu actions, so it is sized for the longer of the
 * two lists. The button added to the settings page opens the screen, and BACK closes it through
 * the script.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.ControlsSetup;

/// <summary>
/// Builds the controls page the settings screen opens: the actions of one kind (driving, or the
/// menus) with their four controls each, the clash bar, the steering sensitivity and the stick's
/// dead zone, and reset to defaults; a <see cref="ControlsPageScript"/> runs it.
/// </summary>
public static class ControlsPage
{
    public const string ScreenName = "ControlsSetupScreen";
    public const string OpenButton = "ControlsSetupButton";
    public const string BackButton = "ControlsSetupBack";
    public const string TabButton = "ControlsSetupTab";
    public const string StatusText = "ControlsSetupStatus";
    public const string SwapButton = "ControlsSetupSwap";
    public const string PickAnotherButton = "ControlsSetupPickAnother";
    public const string ResetButton = "ControlsSetupReset";
    public const string SensitivityDown = "ControlsSetupSensitivityDown";
    public const string SensitivityUp = "ControlsSetupSensitivityUp";
    public const string SensitivityText = "ControlsSetupSensitivity";
    public const string DeadZoneDown = "ControlsSetupDeadZoneDown";
    public const string DeadZoneUp = "ControlsSetupDeadZoneUp";
    public const string DeadZoneText = "ControlsSetupDeadZone";

    /// <summary>
    /// Row 2, slot 1 gives "ControlsSetupSlot2_1". The underscore keeps the two numbers apart, so
    /// row 1 slot 12 could not share a name with row 11 slot 2.
    /// </summary>
    public static string SlotButton(int row, int slot) =>
        "ControlsSetupSlot" + row.ToString(CultureInfo.InvariantCulture) + "_" + slot.ToString(CultureInfo.InvariantCulture);

    public static string RowLabel(int row) => "ControlsSetupAction" + row.ToString(CultureInfo.InvariantCulture);

    /// <summary>The most actions of one kind: the rows the page has.</summary>
    public static int RowCount => Enum.GetValues<ControlContext>().Max(c => ControlActions.In(c).Count());

    /// <summary>
    /// The page, above everything on <paramref name="canvas"/> so far, and a button at the
    /// foot of <paramref name="settingsPage"/> that opens it.
    /// </summary>
    public static ControlsPageScript Build(MenuUi ui, GameObject canvas, GameObject settingsPage)
    {
        var screen = ui.Screen(canvas, ScreenName, new Vector2(1180, 600), out var card);
        // A shorter title than the house one, for the rows' room.
        ui.Label(card, card.Name + "Title", "CONTROLS", UiStyle.TitleSize, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 14), new Vector2(400, 54)));
        var back = ui.Button(card, BackButton, "BACK", MenuUi.Grey, RectTransform.Anchors.TopLeft, new Vector2(22, 14), new Vector2(150, 52), 28);
        // The label starts empty because the script's Refresh writes it: it names the list the
        // button switches to, not the one on show.
        var tab = ui.Button(card, TabButton, "", MenuUi.Blue, RectTransform.Anchors.TopRight, new Vector2(-22, 14), new Vector2(250, 52), 24);

        // Left edges on a card 1180 wide. Column 0 is the action's name and slot s sits in column
        // s + 1, so this array and the headings below need one entry more than
        // ControlActions.SlotCount. Slots are 190 wide at a pitch of 200, and the last ends at 960
        // + 190 = 1150, leaving the same margin of 30 as on the left.
        float[] columns = [30, 360, 560, 760, 960];
        const float slotWidth = 190, top = 74;
        // Rows close up as actions are added, to keep the bar above the sliders at the foot.
        var rowHeight = MathF.Min(32f, 380f / RowCount);
        string[] heads = ["ACTION", "KEY", "KEY 2", "GAMEPAD", "GAMEPAD 2"];
        for (var c = 0; c < heads.Length; c++)
        {
            var x = columns[c];
            ui.Label(card, "ControlsSetupHead" + c.ToString(CultureInfo.InvariantCulture), heads[c], 22, MenuUi.Gold,
                r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, top), new Vector2(c == 0 ? 320 : slotWidth, 26)),
                c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        }
        // Rows the current list doesn't reach stay in place: Refresh blanks their labels and hides
        // their buttons, so switching lists builds nothing.
        var rows = RowCount;
        var labels = new Text[rows];
        var slots = new Button[rows][];
        for (var i = 0; i < rows; i++)
        {
            // The headings take 26 from the top edge at 74, so the first row starts at 104. Each
            // widget is 4 shorter than the row height, which leaves a gap between rows.
            var y = top + 30 + i * rowHeight;
            labels[i] = ui.Label(card, RowLabel(i), "", 21, Color.White,
                r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(columns[0], y), new Vector2(320, rowHeight - 4)), TextAnchor.MiddleLeft);
            slots[i] = new Button[ControlActions.SlotCount];
            for (var s = 0; s < ControlActions.SlotCount; s++)
                slots[i][s] = ui.Button(card, SlotButton(i, s), "", MenuUi.Blue, RectTransform.Anchors.TopLeft,
                    new Vector2(columns[s + 1], y), new Vector2(slotWidth, rowHeight - 4), 19);
        }

        // Up to 11 rows keep the full height of 32; more share 380, so 14 rows get about 27 each.
        // The bar therefore starts at 74 + 30 + 380 + 4 = 488 at the lowest and ends at 528, just
        // above the foot controls, which begin at 600 - 16 - 48 = 536. Changing any of these sizes
        // means checking that sum again.
        var barY = top + 30 + rows * rowHeight + 4;
        var status = ui.Label(card, StatusText, "", 21, MenuUi.Soft,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(30, barY), new Vector2(720, 40)), TextAnchor.MiddleLeft);
        // SWAP and PICK ANOTHER share the bar with the status text, which ends at 750. Refresh
        // shows them only while a clash stands.
        var swap = ui.Button(card, SwapButton, "SWAP", MenuUi.Orange, RectTransform.Anchors.TopLeft,
            new Vector2(760, barY), new Vector2(160, 40), 22);
        var pick = ui.Button(card, PickAnotherButton, "PICK ANOTHER", MenuUi.Orange, RectTransform.Anchors.TopLeft,
            new Vector2(930, barY), new Vector2(220, 40), 22);

        // Negative because offsets grow downwards: this lifts the foot controls 16 above the
        // card's lower edge.
        const float bottom = -16;
        ui.Label(card, "ControlsSetupSensitivityCaption", "STEERING", 22, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.BottomLeft, new Vector2(30, bottom), new Vector2(120, 48)), TextAnchor.MiddleLeft);
        // Each stepper is minus, value, plus with gaps of 6: the minus button ends at 158 + 56 =
        // 214, the value spans 220 to 300 and the plus starts at 306. The dead zone repeats this
        // from 592.
        var sensDown = Small(ui, card, SensitivityDown, "-", 158, bottom);
        var sensText = ui.Label(card, SensitivityText, "", 22, Color.White,
            r => r.Anchor(RectTransform.Anchors.BottomLeft, new Vector2(220, bottom), new Vector2(80, 48)));
        var sensUp = Small(ui, card, SensitivityUp, "+", 306, bottom);
        ui.Label(card, "ControlsSetupDeadZoneCaption", "STICK DEAD ZONE", 22, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.BottomLeft, new Vector2(384, bottom), new Vector2(200, 48)), TextAnchor.MiddleLeft);
        var zoneDown = Small(ui, card, DeadZoneDown, "-", 592, bottom);
        var zoneText = ui.Label(card, DeadZoneText, "", 22, Color.White,
            r => r.Anchor(RectTransform.Anchors.BottomLeft, new Vector2(654, bottom), new Vector2(80, 48)));
        var zoneUp = Small(ui, card, DeadZoneUp, "+", 740, bottom);
        var reset = ui.Button(card, ResetButton, "RESET TO DEFAULTS", MenuUi.Red, RectTransform.Anchors.BottomRight,
            new Vector2(-30, bottom), new Vector2(320, 48), 24);

        // Refresh walks RowLabels and indexes Slots with the same number, so the two arrays must
        // be equally long.
        var script = screen.AddComponent<ControlsPageScript>(p =>
        {
            p.RowLabels = labels;
            p.Slots = slots;
            p.Status = status;
            p.Swap = swap;
            p.PickAnother = pick;
            p.Tab = tab;
            p.Back = back;
            p.SensitivityValue = sensText;
            p.DeadZoneValue = zoneText;
        });
        for (var i = 0; i < rows; i++)
        for (var s = 0; s < ControlActions.SlotCount; s++)
        {
            // Copies for the listener, which runs long after the loops end. Capturing i and s
            // themselves would make every button report their final values, and Choose would
            // ignore those as out of range.
            var (row, slot) = (i, s);
            slots[i][s].OnClick.AddListener(() => script.Choose(row, slot));
        }
        // The lambda drops TryLeave's bool result. The script itself decides whether the page
        // closes, and stays open with a message while a clash stands.
        back.OnClick.AddListener(() => script.TryLeave());
        tab.OnClick.AddListener(script.SwitchTab);
        swap.OnClick.AddListener(script.SwapConflict);
        pick.OnClick.AddListener(script.PickAnotherForConflict);
        reset.OnClick.AddListener(script.ResetToDefaults);
        // The argument is a count of steps, not a percentage; the script multiplies it by the step
        // size and clamps the result.
        sensDown.OnClick.AddListener(() => script.StepSensitivity(-1));
        sensUp.OnClick.AddListener(() => script.StepSensitivity(1));
        zoneDown.OnClick.AddListener(() => script.StepDeadZone(-1));
        zoneUp.OnClick.AddListener(() => script.StepDeadZone(1));
        // Relies on ui.Screen having put a FocusScope on the screen, and on there being at least
        // one row.
        var scope = screen.GetComponent<FocusScope>()!;
        scope.Default = slots[0][0];
        scope.Cancel = back;

        var open = ui.Button(settingsPage, OpenButton, "CHANGE CONTROLS", MenuUi.Blue, RectTransform.Anchors.Bottom,
            new Vector2(0, 0), new Vector2(340, 52), 24);
        // Opening activates the screen, and the script's OnEnable then takes a fresh copy of the
        // bindings, so edits start from the ones in force.
        open.OnClick.AddListener(script.Open);
        return script;
    }

    private static Button Small(MenuUi ui, GameObject card, string name, string label, float x, float y) =>
        ui.Button(card, name, label, MenuUi.Blue, RectTransform.Anchors.BottomLeft, new Vector2(x, y), new Vector2(56, 48), 30);
}
