using System.Globalization;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The level's countdown. It runs in physics steps only, so a time scale of 0 (every full-screen
/// panel) stops it. The remaining time is class-wide: the trigger handling and the complete
/// screen read it.
/// </summary>
#pragma warning disable IDE1006 // the design's names
public sealed class timeController : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // the design's names
    public static float time = 100f;
    public static int timeI = 100;
    public static int inc = 25;
    public static timeController? instance;
    #pragma warning restore IDE1006

    /// <summary>The countdown's class-wide values as a fresh start has them; see <see cref="Constants.ResetClassState"/>.</summary>
    internal static void ResetClassState()
    {
        time = 100f;
        timeI = 100;
        inc = 25;
        instance = null;
    }

    /// <summary>A time bonus waits for the next physics step; a flag, so two bonuses in one step count once.</summary>
    #pragma warning disable IDE1006 // the design's names
    public bool inc_Check;

    /// <summary>The countdown is running.</summary>
    public bool start;

    public GameObject? timerUI;
    public GameObject? obstacleHitCounterUI;
    public GameObject? coinsCounterUI;
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        if (instance is not { IsAlive: true }) instance = this;
        else if (instance != this) Runtime.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Arms the countdown with <paramref name="numT"/> seconds, or half of it (truncated) for a continue.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void startTimerLevel(int numT, bool flag)
    #pragma warning restore IDE1006
    {
        timerUI?.SetActive(true);
        if (Constants.gameMode == 0)
        {
            obstacleHitCounterUI?.SetActive(true);
            coinsCounterUI?.SetActive(true);
            var ui = GamePlayUIManager.instance;
            if (ui is not null)
            {
                ui.ResetObstacleHitCounter();
                ui.SetGamePlayCoinsCounterText();
            }
            else
            {
                Constants.obstacleHitCount = 0;
            }
        }
        start = true;
        time = flag ? numT / 2 : numT;
    }

    protected override void FixedUpdate()
    {
        if (!start) return;
        time -= Runtime.Time.FixedDeltaTime;
        timeI = (int)time;
        if (inc_Check)
        {
            timeI += inc;
            time += inc;
            Constants.timeCount += inc;
            inc_Check = false;
        }
        if (time < 0.1f)
        {
            start = false;
            time = 0f;
            timeI = 0;
            closeTimerLevel();
            GamePlayManager.instance?.GameOver();
        }
        var text = GamePlayUIManager.instance?._timerText;
        if (text is not null) text.Content = TimeText(timeI);
    }

    // The shown seconds change every second: each number's text is made once, not once a second.
    private static readonly string?[] TimeTexts = new string?[1000];

    private static string TimeText(int seconds) =>
        seconds >= 0 && seconds < TimeTexts.Length
            ? TimeTexts[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture)
            : seconds.ToString(CultureInfo.InvariantCulture);

    #pragma warning disable IDE1006 // the design's names
    public void closeTimerLevel()
    #pragma warning restore IDE1006
    {
        timerUI?.SetActive(false);
        start = false;
    }

    public void SetBoolForTimeInc(bool flag) => inc_Check = flag;

    public int GetCurrentTime() => timeI;
}
