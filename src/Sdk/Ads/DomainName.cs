namespace TransitDrive.Sdk.Ads;

/// <summary>The publisher whose servers the SDK talks to. NONE is 0 so an unset field reads as none.</summary>
public enum DomainName
{
    NONE = 0,
    BRISKEL_DOT_COM = 1,
    ORVELL_DOT_COM = 2,
    QUIBBIT_DOT_COM = 3,
    TAMSEL_DOT_COM = 4,
}
