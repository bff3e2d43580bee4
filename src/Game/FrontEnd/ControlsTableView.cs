using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;

namespace TransitDrive.Game.FrontEnd;

/// <summary>Fills the controls panel's cells from the player's bindings each time it opens.</summary>
public sealed class ControlsTableView : Behaviour
{
    /// <summary>Row by row, the action, keyboard, gamepad and pointer cells.</summary>
    public Text[][] Cells = [];

    protected override void Awake() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var rows = ControlsTable.Rows(ControlBindings.For(Runtime));
        for (var i = 0; i < Cells.Length && i < rows.Length; i++)
        {
            string[] cells = [rows[i].Action, rows[i].Keyboard, rows[i].Gamepad, rows[i].Pointer];
            for (var c = 0; c < Cells[i].Length && c < cells.Length; c++) Cells[i][c].Content = cells[c];
        }
    }
}
