namespace TransitDrive.Sdk.Ads;

/// <summary>
/// The four publisher base addresses. They come from the game's settings, set once at start-up;
/// each must be absolute, end with "/", and use https unless it points at this machine.
/// </summary>
public static class ZarnDomains
{
    public static readonly IReadOnlyDictionary<DomainName, string> Defaults = new Dictionary<DomainName, string>
    {
        [DomainName.BRISKEL_DOT_COM] = "https://ads.briskel.com/",
        [DomainName.ORVELL_DOT_COM] = "https://ads.orvell.com/",
        [DomainName.QUIBBIT_DOT_COM] = "https://ads.quibbit.com/",
        [DomainName.TAMSEL_DOT_COM] = "https://ads.tamsel.com/",
    };

    private static Dictionary<DomainName, string> _bases = new(Defaults);

    public static string Get(DomainName domain) => _bases.TryGetValue(domain, out var s) ? s : "";

    /// <summary>Replaces the base addresses; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static void Configure(IReadOnlyDictionary<DomainName, string> bases)
    {
        var next = new Dictionary<DomainName, string>(Defaults);
        foreach (var (domain, address) in bases)
        {
            if (domain == DomainName.NONE || !Enum.IsDefined(domain)) throw new ArgumentException($"No such publisher domain: {domain}");
            next[domain] = Validate(domain, address);
        }
        _bases = next;
    }

    public static void Set(DomainName domain, string address)
    {
        var next = new Dictionary<DomainName, string>(_bases) { [domain] = Validate(domain, address) };
        _bases = next;
    }

    public static void Reset() => _bases = new Dictionary<DomainName, string>(Defaults);

    /// <summary>Checks one base address; returns it ending with "/".</summary>
    public static string Validate(DomainName domain, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
            throw new ArgumentException($"The base address of {domain} is not an absolute address: '{address}'");
        var loopback = uri.IsLoopback;
        if (uri.Scheme != Uri.UriSchemeHttps && !(loopback && uri.Scheme == Uri.UriSchemeHttp))
            throw new ArgumentException($"The base address of {domain} must use https (plain http only on this machine): '{address}'");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new ArgumentException($"The base address of {domain} must not carry a query or fragment: '{address}'");
        var s = uri.AbsoluteUri;
        return s.EndsWith('/') ? s : s + "/";
    }
}
