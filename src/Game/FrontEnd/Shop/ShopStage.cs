using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// Keeps the showroom switched on exactly while the shop is, with the item in view centred, so its
/// lamp lights nothing else of the menu.
/// </summary>
public sealed class ShopStage : Behaviour
{
    public GameObject? Showroom;
    public shop_script? Shop;

    protected override void OnEnable()
    {
        if (Showroom is null) return;
        if (Shop is not null && Showroom.GetComponent<VehicalSelectionController>() is { } carousel) carousel.selectedVehical = Shop.currentItem;
        Showroom.SetActive(true);
    }

    protected override void OnDisable() => Showroom?.SetActive(false);
}
