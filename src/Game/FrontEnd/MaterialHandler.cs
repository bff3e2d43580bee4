using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd;

/// <summary>Gives the vehicle's shared material the skin bought in the shop, once at start.</summary>
public sealed class MaterialHandler : Behaviour
{
    public const int SkinCount = 4;

    /// <summary>One texture per vehicle number; entries 0 to 3 are used.</summary>
    public Texture2D[] images = [];

    /// <summary>Shared, so every renderer using it shows the skin.</summary>
    public Material? mat;

    protected override void Start()
    {
        var n = Constants.vehicleNo;
        if (mat is null || n < 0 || n >= SkinCount || n >= images.Length) return;
        mat.Texture = images[n];
    }
}
