namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// Builds the addresses that carry catalogue text. Package names come from a downloaded document,
/// so each is escaped as one path segment or one query value: a name holding "/", "?", "#", "@",
/// "%" or spaces cannot reach another folder, query or host. Well-formed names (letters, digits,
/// dots, underscores, hyphens) pass unchanged.
/// </summary>
public static class CrossPromoAddresses
{
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "");

    /// <summary><paramref name="baseURL"/> + folder + the escaped package + extension + "?random=" + value.</summary>
    public static string Picture(string baseURL, string folder, string packageName, string extension, string random) =>
        baseURL + folder + Escape(packageName) + extension + "?random=" + random;

    /// <summary>The store prefix (ending in "id=") followed by the escaped package name.</summary>
    public static string StorePage(string storeBaseURL, string packageName) => storeBaseURL + Escape(packageName);

    /// <summary>A controller query ending in "unique_identifier=" followed by the escaped identifier.</summary>
    public static string Controller(string baseURL, string controller, string identifier) => baseURL + controller + Escape(identifier);
}
