using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Sits on each screen that lies over the level and puts the head-up boxes away while it is up.
/// The pause and end screens bring up the promotion banner and the native rectangle where the
/// boxes stand; the end screens carry the figures they need on their own cards.
/// </summary>
public sealed class HudBehindScreens : Behaviour
{
    public HudCover? Cover;

    protected override void OnEnable() => Cover?.Change(+1);

    protected override void OnDisable() => Cover?.Change(-1);
}
