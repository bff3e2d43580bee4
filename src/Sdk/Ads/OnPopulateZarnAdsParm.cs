namespace TransitDrive.Sdk.Ads;

public delegate void OnPopulateZarnAdsParm();
