using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd.Shop;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Fills in the level-complete panel each time it opens, as a tally on the runtime's unscaled
/// clock (the level stands frozen under it): the completion's "+100" at once, then the drop-offs'
/// coins, then the stars lighting one by one, each with its chime, then the coin total.
/// </summary>
public sealed class LevelCompleteScript : Behaviour
{
    public const float DropOffsAfter = 0.4f, FirstStarAfter = 0.9f, StarStep = 0.45f;

    #pragma warning disable IDE1006 // the design's names
    public Text? coinsText;
    public Text? totalTimeText;
    public Text? completeTimeText;
    #pragma warning restore IDE1006

    /// <summary>The comfort mark and its caption, shown only after a ride with passengers.</summary>
    public Text? ComfortText { get; set; }
    public Text? ComfortCaption { get; set; }

    public Text? BonusText;
    public Text? DropOffsText;
    public CompleteStars? Stars;

    private float _since;
    private int _dropOffs;
    private int _starsEarned;

    /// <summary>Whether the tally has come to the total.</summary>
    public bool Done { get; private set; }

    /// <summary>Seconds from the screen opening to the total, for the attempt's stars.</summary>
    public static float TotalAfter(int stars) => FirstStarAfter + Math.Max(0, stars - 1) * StarStep + StarStep;

    public static string Plus(int coins) => "+" + Number(coins);

    protected override void OnEnable()
    {
        _since = 0;
        Done = false;
        _dropOffs = GamePlayManager.instance is { IsAlive: true } m ? m.DropOffCoinsEarned : 0;
        _starsEarned = LevelStars.ForCurrentAttempt();
        if (BonusText is not null) BonusText.Content = Plus(GamePlayManager.CompletionCoins);
        if (DropOffsText is not null) DropOffsText.Content = "";
        if (coinsText is not null) coinsText.Content = "";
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

    protected override void Update()
    {
        if (Done) return;
        _since += Runtime.Time.UnscaledDeltaTime;
        if (_since >= DropOffsAfter && DropOffsText is { Content: "" } dropOffs) dropOffs.Content = Plus(_dropOffs);
        // One star a step, each with its chime, however long a frame took.
        var due = _since < FirstStarAfter ? 0 : Math.Min(_starsEarned, 1 + (int)((_since - FirstStarAfter) / StarStep));
        while (Stars is not null && Stars.Lit < due)
        {
            Stars.Light(Stars.Lit + 1);
            if (SoundController.instance is { IsAlive: true } sound) sound.PlayStarChime(Stars.Lit);
        }
        if (_since < TotalAfter(_starsEarned)) return;
        if (coinsText is not null) coinsText.Content = Number(playerPrefz.getCash(Runtime));
        Done = true;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
