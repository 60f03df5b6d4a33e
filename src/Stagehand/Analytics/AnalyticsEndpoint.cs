/*
 * Decides whether a configured address may receive uploads. TryParse checks in turn for an
 * absolute URL, embedded credentials, https with a host, and last plain http, for which IsLoopback
 * must agree. It keeps no state and opens no connection.
 */
using System.Net;

namespace Stagehand.Analytics;

/// <summary>Which upload addresses are acceptable: https anywhere, plain http only to this machine.</summary>
public static class AnalyticsEndpoint
{
    /// <summary>
    /// On return exactly one of endpoint and reason is non-null, so a caller may use the endpoint
    /// after true and log the reason after false.
    /// </summary>
    public static bool TryParse(string? text, out Uri? endpoint, out string? reason)
    {
        endpoint = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            reason = $"'{text}' is not an absolute URL";
            return false;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            // Credentials in a URL end up in logs; the upload carries no secrets.
            reason = "the URL carries a user name or password";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0)
        {
            endpoint = uri;
            reason = null;
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            endpoint = uri;
            reason = null;
            return true;
        }
        reason = uri.Scheme == Uri.UriSchemeHttp
            ? $"plain http is only allowed to this machine (loopback), not to '{uri.Host}'; use https"
            : $"'{uri.Scheme}' is not https";
        return false;
    }

    private static bool IsLoopback(Uri uri)
    {
        // No name is looked up: localhost, in any letter case, is the one name that passes, and
        // any other host must be a literal loopback IP.
        if (uri.IsLoopback && string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        // Uri.Host keeps the square brackets around an IPv6 literal.
        string host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }
}
