using System.Text;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Where the duel table's spreadsheet is read: the service's host, the sheet's document id and the API
/// key, all from the build's configuration. A class rather than a record so that printing it can
/// never show the key.
/// </summary>
public sealed class DuelTableSettings
{
    public string Host { get; init; } = "";

    public string SheetId { get; init; } = "";

    public string ApiKey { get; init; } = "";

    public bool IsConfigured => Host.Length > 0 && SheetId.Length > 0 && ApiKey.Length > 0;

    /// <summary>
    /// The values endpoint of Sheet1 with the key as its one query parameter; null with a reason when
    /// a part is missing or could not be sent as it stands. The reason never holds the key.
    /// </summary>
    public string? ValuesUrl(out string problem)
    {
        problem = "";
        if (!IsConfigured)
        {
            problem = "the host, sheet id or API key is not set";
            return null;
        }

        if (!IsUrlSafe(SheetId))
        {
            problem = "the sheet id holds characters other than letters, digits, '-' and '_'";
            return null;
        }

        if (!IsUrlSafe(ApiKey))
        {
            problem = "the API key holds characters other than letters, digits, '-' and '_'";
            return null;
        }

        // The host is checked alone so that no reason line can carry the key.
        var host = Host.TrimEnd('/');
        if (!WebRules.IsAllowed(host, out var uri, out var reason))
        {
            problem = "the host is refused: " + reason;
            return null;
        }

        if (uri!.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = "the host may not carry a query, a fragment or credentials";
            return null;
        }

        var url = new StringBuilder(host)
            .Append("/v4/spreadsheets/").Append(SheetId).Append("/values/Sheet1?key=").Append(ApiKey)
            .ToString();
        return url;
    }

    public override string ToString() => $"host {Host}, sheet {SheetId}, key {(ApiKey.Length > 0 ? "set" : "not set")}";

    private static bool IsUrlSafe(string s)
    {
        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return false;
        }

        return true;
    }
}
