using System.Net;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// The host names requests may carry: the names of the addresses the server listens on, the names
/// the operator gave, and the loopback names, since a server bound to loopback or to every address
/// is reachable as "localhost" and 127.0.0.1 on its own machine.
/// </summary>
public sealed class ServedHosts
{
    private static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "::1"];

    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public ServedHosts(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _names.UnionWith(LoopbackNames);
        foreach (var url in BackendOptions.SplitList(options.Urls))
        {
            var host = HostOf(url);
            if (host.Length > 0 && !IsWildcard(host))
                _names.Add(host);
        }
        foreach (var name in options.HostNames)
            _names.Add(Bare(name));
    }

    public IReadOnlyCollection<string> Names => _names;

    /// <summary>Whether a request's Host (without its port) is one of ours.</summary>
    public bool Serves(string host) => host.Length > 0 && _names.Contains(Bare(host));

    /// <summary>True when every address in <paramref name="urls"/> is this machine's loopback.</summary>
    public static bool AllLoopback(string urls)
    {
        foreach (var url in BackendOptions.SplitList(urls))
        {
            var host = HostOf(url);
            if (!string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
                && !(IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address)))
                return false;
        }
        return true;
    }

    /// <summary>The host of a listen address such as "http://127.0.0.1:0" or "https://*:443", without brackets.</summary>
    public static string HostOf(string url)
    {
        var rest = url;
        var scheme = rest.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
            rest = rest[(scheme + 3)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
            rest = rest[..slash];
        if (rest.StartsWith('['))
        {
            var end = rest.IndexOf(']', StringComparison.Ordinal);
            return end > 0 ? rest[1..end] : rest;
        }
        var colon = rest.LastIndexOf(':');
        return colon >= 0 ? rest[..colon] : rest;
    }

    private static bool IsWildcard(string host) => host is "*" or "+" or "0.0.0.0" or "::";

    private static string Bare(string host) => host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
}
