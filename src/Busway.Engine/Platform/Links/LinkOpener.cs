using System.ComponentModel;
using System.Diagnostics;
using Busway.Engine.Diagnostics;

namespace Busway.Engine.Platform.Links;

/// <summary>Opens a link in the player's browser. Game code reaches it through the world's services.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link if it is one the game may open; false when it was refused or could not start.</summary>
    bool Open(string link);
}

/// <summary>
/// Decides what a link may be: an http or https address with a host, or one of the game's own
/// pages, given as a name inside the pages folder ("privacy.html") or as a file address there;
/// a page may carry a query ("store/apps/details.html?id=com.example"), which the page reads.
/// Everything else (other schemes, files elsewhere, paths climbing out of the folder, control
/// characters) is refused.
/// </summary>
public static class LinkTarget
{
    public const int MaxLength = 2048;

    /// <returns>The address to open, or null with the reason in <paramref name="refusal"/>.</returns>
    public static Uri? Resolve(string? link, string? pagesDirectory, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(link)) return Refuse("the link is empty", out refusal);
        if (link.Length > MaxLength) return Refuse("the link is too long", out refusal);
        foreach (var c in link)
            if (char.IsControl(c)) return Refuse("the link holds control characters", out refusal);
        link = link.Trim();

        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && !IsBarePath(link))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                if (string.IsNullOrEmpty(uri.Host)) return Refuse("the web address has no host", out refusal);
                if (!string.IsNullOrEmpty(uri.UserInfo)) return Refuse("the web address carries a user name", out refusal);
                return uri;
            }
            if (uri.IsFile) return OwnPage(uri.LocalPath, uri.Query, pagesDirectory, out refusal);
            return Refuse($"links of the kind \"{uri.Scheme}:\" are not opened", out refusal);
        }
        if (Path.IsPathRooted(link)) return Refuse("only the game's own pages are opened", out refusal);
        if (pagesDirectory is null) return Refuse("the game has no pages folder", out refusal);
        var queryAt = link.IndexOfAny(['?', '#']);
        var query = queryAt < 0 ? "" : link[queryAt..];
        if (query.StartsWith('#')) query = "";
        else if (query.IndexOf('#') is var hash and >= 0) query = query[..hash];
        return OwnPage(Path.Combine(pagesDirectory, queryAt < 0 ? link : link[..queryAt]), query, pagesDirectory, out refusal);
    }

    // "/home/x/page.html" parses as a file address on Unix; a page is named inside the folder instead.
    private static bool IsBarePath(string link) => link.StartsWith('/') || link.StartsWith('\\');

    private static Uri? OwnPage(string path, string query, string? pagesDirectory, out string? refusal)
    {
        refusal = null;
        if (pagesDirectory is null) return Refuse("the game has no pages folder", out refusal);
        string full, root;
        try
        {
            full = Path.GetFullPath(path);
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pagesDirectory)) + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse("the page name is not a usable path", out refusal);
        }
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(root, comparison)) return Refuse("only the game's own pages are opened", out refusal);
        if (!File.Exists(full)) return Refuse($"the page {Path.GetFileName(full)} is not there", out refusal);
        var page = new Uri(full);
        return query.Length <= 1 ? page : new Uri(page.AbsoluteUri + query);
    }

    private static Uri? Refuse(string reason, out string? refusal)
    {
        refusal = reason;
        return null;
    }
}

/// <summary>
/// Opens links with the desktop's own opener, never through a shell: <c>xdg-open</c> on Linux,
/// <c>open</c> on macOS, Explorer on Windows, each handed the checked address as its one
/// argument. Refusals and failures to start are logged on one line each and reported as false.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    private readonly PlatformLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="pagesDirectory">The folder of the game's own pages; null opens web addresses only.</param>
    /// <param name="start">Starts the opener process; tests pass their own.</param>
    public LinkOpener(PlatformLog log, string? pagesDirectory = null, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        PagesDirectory = pagesDirectory;
        _start = start ?? StartProcess;
    }

    /// <summary>Where the game's own pages ship: the "pages" folder beside the executable.</summary>
    public static string DefaultPagesDirectory => Path.Combine(AppContext.BaseDirectory, "pages");

    public string? PagesDirectory { get; }

    public bool Open(string link)
    {
        var uri = LinkTarget.Resolve(link, PagesDirectory, out var refusal);
        if (uri is null)
        {
            _log.Write($"Link not opened: {refusal}");
            return false;
        }
        try
        {
            if (_start(StartInfoFor(uri))) return true;
            _log.Write($"Link not opened: the opener for {uri.AbsoluteUri} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            _log.Write($"Link not opened: {e.Message}");
        }
        return false;
    }

    /// <summary>The opener process for this machine: no shell, the address as a single argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
