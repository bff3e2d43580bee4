using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd.Shop;

namespace TransitDrive.Game.LevelPlay;

/// <summary>Fills in the level-complete panel's summary each time the panel opens.</summary>
public sealed class LevelCompleteScript : Behaviour
{
    #pragma warning disable IDE1006 // the design's names
    public Text? coinsText;
    public Text? totalTimeText;
    public Text? completeTimeText;
    #pragma warning restore IDE1006

    /// <summary>The comfort mark and its caption, shown only after a ride with passengers.</summary>
    public Text? ComfortText { get; set; }
    public Text? ComfortCaption { get; set; }

    protected override void OnEnable()
    {
        if (coinsText is not null) coinsText.Content = Number(playerPrefz.getCash(Runtime));
        var mark = RideComfort.For(Runtime).Mark;
        if (ComfortText is not null)
        {
            ComfortText.Content = mark;
            ComfortText.GameObject.SetActive(mark.Length > 0);
        }
        ComfortCaption?.GameObject.SetActive(mark.Length > 0);
        var limits = GameModeParameters.instance?.playTime;
        var k = Constants.currentLevel;
        if (limits is null || k < 0 || k >= limits.Length) return;
        var limit = limits[k];
        if (totalTimeText is not null) totalTimeText.Content = Number(limit);
        // The time driven, not the limit minus the time left: bonuses would take their seconds off that.
        if (completeTimeText is not null && GamePlayManager.instance is { IsAlive: true } manager)
            completeTimeText.Content = Number((int)MathF.Round(manager.DrivenSeconds));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
