using System.Text.Json;

namespace AccountService;

/// <summary>The account record the game sends as the "Data" query value.</summary>
public sealed record AccountPayload(string UserName, string Password, string GameName, int Status, string Detail);

/// <summary>
/// Reads the "Data" value: Base64 (standard alphabet, padded) of the UTF-8 JSON of the account
/// record, one object with the members UserName, Password, GameName (strings), Status (a 32-bit
/// number) and Detail (a string). Anything else is refused; nothing here throws on bad input.
/// </summary>
public static class PayloadReader
{
    /// <summary>
    /// Longest "Data" value we decode, in characters: room for the longest detail we keep
    /// written in Persian (two UTF-8 bytes a letter), with the rest of the record.
    /// </summary>
    public const int MaxDataLength = 16000;

    public static bool TryRead(string? data, out AccountPayload payload)
    {
        payload = null!;
        if (string.IsNullOrEmpty(data) || data.Length > MaxDataLength)
            return false;

        // A client that does not escape the query sends "+" as is, and query decoding turns it
        // into a space. Base64 has no spaces of its own, so a space can only have been a "+".
        // Other white space is refused rather than skipped, as the decoder would otherwise do.
        string base64 = data.Replace(' ', '+');
        if (base64.AsSpan().ContainsAny(" \t\r\n\f\v"))
            return false;
        byte[] bytes = new byte[base64.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length))
            return false;

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes.AsMemory(0, length),
                new JsonDocumentOptions { MaxDepth = 4 });
            return TryReadRecord(document.RootElement, out payload);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON, not UTF-8, or a string with a broken surrogate pair.
            return false;
        }
    }

    private static bool TryReadRecord(JsonElement root, out AccountPayload payload)
    {
        payload = null!;
        if (root.ValueKind != JsonValueKind.Object)
            return false;
        string? userName = null, password = null, gameName = null, detail = null;
        int? status = null;
        foreach (JsonProperty member in root.EnumerateObject())
        {
            // A member given twice is refused: which copy counts would be a guess.
            switch (member.Name)
            {
                case "UserName" when userName is null && member.Value.ValueKind == JsonValueKind.String:
                    userName = member.Value.GetString();
                    break;
                case "Password" when password is null && member.Value.ValueKind == JsonValueKind.String:
                    password = member.Value.GetString();
                    break;
                case "GameName" when gameName is null && member.Value.ValueKind == JsonValueKind.String:
                    gameName = member.Value.GetString();
                    break;
                case "Detail" when detail is null && member.Value.ValueKind == JsonValueKind.String:
                    detail = member.Value.GetString();
                    break;
                case "Status" when status is null && member.Value.ValueKind == JsonValueKind.Number:
                    if (!member.Value.TryGetInt32(out int value))
                        return false;
                    status = value;
                    break;
                case "UserName" or "Password" or "GameName" or "Detail" or "Status":
                    return false;
                default:
                    // Members a later client may add are ignored.
                    break;
            }
        }
        if (userName is null || password is null || gameName is null || detail is null || status is null)
            return false;
        payload = new AccountPayload(userName, password, gameName, status.Value, detail);
        return true;
    }
}
