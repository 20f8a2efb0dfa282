namespace Busway.Game.Ads;

/// <summary>
/// Where a promoted game's store page is: the details page of a web store host, or (when no host
/// is configured) the game's own store page in its pages folder, which works offline and shows
/// the promoted title by its id. Registered as a world service; none registered is the own page.
/// </summary>
public sealed class AppStore
{
    public const string DetailsPath = "/store/apps/details";
    public const string IdKey = "id";

    /// <summary>The game's own stand-in for the store, inside the pages folder.</summary>
    public const string OwnDetailsPage = "store/apps/details.html";

    /// <param name="host">An http or https address with a host and nothing after it; null for the game's own page.</param>
    public AppStore(string? host = null)
    {
        if (host is null) return;
        if (!Uri.TryCreate(host.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"the store host must be an http or https address with a host and no path, not \"{host}\"", nameof(host));
        Host = uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The store's web address ("https://host"), or null for the game's own page.</summary>
    public string? Host { get; }

    /// <summary>
    /// The details page of one application. The id is escaped for the query, so an id made of
    /// letters, digits, dots and underscores (every real one) reads exactly as stored, and
    /// nothing in an id can add to or cut short the address.
    /// </summary>
    public string DetailsAddress(string applicationId)
    {
        var query = "?" + IdKey + "=" + Uri.EscapeDataString(applicationId ?? "");
        return Host is null ? OwnDetailsPage + query : Host + DetailsPath + query;
    }
}
