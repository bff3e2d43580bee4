using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>Gives the vehicle's shared material the skin bought in the shop, once at start.</summary>
public sealed class MaterialHandler : Behaviour
{
    public const int SkinCount = 4;

    /// <summary>One texture per vehicle number; entries 0 to 3 are used.</summary>
    #pragma warning disable IDE1006 // the design's names
    public Texture2D[] images = [];

    /// <summary>Shared, so every renderer using it shows the skin.</summary>
    public Material? mat;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        var n = Constants.vehicleNo;
        if (mat is null || n < 0 || n >= SkinCount || n >= images.Length) return;
        mat.Texture = images[n];
    }
}
