using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// A slider over a stepped range: minus and plus buttons (the arrows and Enter reach them), and a
/// track whose fill shows the value, where a click sets the value under the pointer.
/// </summary>
public sealed class SettingSlider : Behaviour
{
    public int Min, Max, Step = 1;
    public Func<GameRuntime, int> Read = _ => 0;
    public Action<GameRuntime, int> Write = (_, _) => { };
    public Func<int, string> Format = v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public Text? ValueText;
    public Image? Fill;
    public RectTransform? Track;

    protected override void OnEnable() => Refresh();

    public int Value => Read(Runtime);

    public void Nudge(int steps) => Set(Value + steps * Step);

    /// <summary>The value under a point on the track, in screen pixels.</summary>
    public void SetAt(Vector2 screenPoint)
    {
        if (Track is null || Track.ScreenRect.Width <= 0) return;
        var share = Math.Clamp((screenPoint.X - Track.ScreenRect.X) / Track.ScreenRect.Width, 0f, 1f);
        Set(Min + (int)MathF.Round(share * (Max - Min) / Step) * Step);
    }

    public void Set(int value)
    {
        Write(Runtime, Math.Clamp(value, Min, Max));
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        var v = Value;
        if (ValueText is not null) ValueText.Content = Format(v);
        if (Fill is not null) Fill.FillAmount = Max > Min ? (v - Min) / (float)(Max - Min) : 1f;
    }
}
