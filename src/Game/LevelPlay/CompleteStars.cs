using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The complete screen's stars: all dim as the screen opens, then lit one by one, as many as the
/// attempt earned, by <see cref="LevelCompleteScript"/>'s tally.
/// </summary>
public sealed class CompleteStars : Behaviour
{
    public Image[] Stars = [];
    public Engine.Rendering.Color Earned = Engine.Rendering.Color.White;
    public Engine.Rendering.Color NotEarned = new(70, 76, 92, 200);

    /// <summary>The count the attempt earned, for tests and the log.</summary>
    public int Shown { get; private set; }

    /// <summary>How many are lit so far.</summary>
    public int Lit { get; private set; }

    protected override void OnEnable()
    {
        Shown = LevelStars.ForCurrentAttempt();
        Light(0);
        Runtime.Log.Info("Level " + (Constants.currentLevel + 1).ToString(CultureInfo.InvariantCulture)
            + " stars: " + Shown.ToString(CultureInfo.InvariantCulture));
    }

    public void Light(int count)
    {
        Lit = Math.Clamp(count, 0, Stars.Length);
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } s) s.Color = i < Lit ? Earned : NotEarned;
    }
}
