using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.LevelPlay;

/// <summary>Lights as many of the complete screen's stars as the attempt earned, each time the screen opens.</summary>
public sealed class CompleteStars : Behaviour
{
    public Image[] Stars = [];
    public Engine.Rendering.Color Earned = Engine.Rendering.Color.White;
    public Engine.Rendering.Color NotEarned = new(70, 76, 92, 200);

    /// <summary>The count shown, for tests and the log.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        Shown = LevelStars.ForCurrentAttempt();
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } s) s.Color = i < Shown ? Earned : NotEarned;
        Runtime.Log.Info("Level " + (Constants.currentLevel + 1).ToString(CultureInfo.InvariantCulture)
            + " stars: " + Shown.ToString(CultureInfo.InvariantCulture));
    }
}
