/*
 * Sends the service broken, oversized or incomplete input, and later a broken database, and checks
 * that it answers with its failure code and leaves accounts as they were. BadData derives its
 * cases from one valid payload, Good, mostly by a single change, and the theory sends each case to
 * the four endpoints that take Data. The remaining tests cover limits from the accepted side, the
 * separate query of the e-mail check, and a store that stops working. The failure code is -2,
 * which GetDetail wraps in quotes.
 */
using System.Net;
using System.Text;
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

public class MalformedInputTests
{
    /// <summary>
    /// The cases edit this text by exact match, so a change here can turn a Replace into a no-op
    /// and leave a valid payload. Its length matters too: 95 bytes give Base64 with one "=" at the
    /// end, which the case without padding removes; a length divisible by three would leave nothing
    /// to remove.
    /// </summary>
    private const string Good = "{\"UserName\":\"kid@example.com\",\"Password\":\"secret1\",\"GameName\":\"Nirvak3\",\"Status\":1,\"Detail\":\"\"}";

    /// <summary>Payloads the service must refuse, as the "Data" query text.</summary>
    public static TheoryData<string, string> BadData()
    {
        // The first value is a label that becomes the assertion message; the second is the query
        // as sent. Some cases are input a lenient reader would take: .NET's Base64 decoder skips a
        // line break, and " -1" parses as a whole number despite the space, so the client would
        // mistake that detail for a reply code. 4294967296 is 2 to the power of 32, too large for
        // a 32-bit integer. The overlong Data grows by 4 characters, which leaves the remainder of
        // its length by 4, and so its Base64 grouping, unchanged.
        var cases = new TheoryData<string, string>
        {
            { "no Data", "" },
            { "empty Data", "Data=" },
            { "Data twice", "Data=" + Encode(Good) + "&Data=" + Encode(Good) },
            { "not Base64", "Data=" + Uri.EscapeDataString("!!not base64!!") },
            { "Base64 without padding", "Data=" + Convert.ToBase64String(Encoding.UTF8.GetBytes(Good)).TrimEnd('=') },
            { "line break inside", "Data=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes(Good)).Insert(8, "\n")) },
            { "not JSON", "Data=" + Encode("UserName=kid@example.com") },
            { "JSON array", "Data=" + Encode("[" + Good + "]") },
            { "JSON string", "Data=" + Encode("\"" + Good.Replace("\"", "\\\"") + "\"") },
            { "truncated JSON", "Data=" + Encode(Good[..^5]) },
            { "not UTF-8", "Data=" + Uri.EscapeDataString(Convert.ToBase64String([.. Encoding.UTF8.GetBytes(Good)[..^3], 0xC3, 0x22, 0x7D])) },
            { "broken surrogate", "Data=" + Encode(Good.Replace("\"secret1\"", "\"sec\\uD800ret\"")) },
            { "Status as text", "Data=" + Encode(Good.Replace("\"Status\":1", "\"Status\":\"1\"")) },
            { "Status with a fraction", "Data=" + Encode(Good.Replace("\"Status\":1", "\"Status\":1.5")) },
            { "Status beyond 32 bits", "Data=" + Encode(Good.Replace("\"Status\":1", "\"Status\":4294967296")) },
            { "Password as null", "Data=" + Encode(Good.Replace("\"secret1\"", "null")) },
            { "member twice", "Data=" + Encode(Good.Replace("{", "{\"UserName\":\"other@example.com\",")) },
            { "member names in other case", "Data=" + Encode(Good.Replace("UserName", "username")) },
            { "not an e-mail address", "Data=" + Data("kid.example.com", "secret1") },
            { "two @", "Data=" + Data("kid@@example.com", "secret1") },
            { "e-mail with a line break", "Data=" + Data("kid@example.com\n", "secret1") },
            { "e-mail too long", "Data=" + Data(new string('a', 250) + "@example.com", "secret1") },
            { "other game", "Data=" + Data("kid@example.com", "secret1", game: "Nirvak2") },
            { "empty password", "Data=" + Data("kid@example.com", "") },
            { "password too long", "Data=" + Data("kid@example.com", new string('p', 129)) },
            { "detail too long", "Data=" + Data("kid@example.com", "secret1", new string('d', 4001)) },
            { "detail that reads as a reply code", "Data=" + Data("kid@example.com", "secret1", " -1") },
            { "Data too long", "Data=" + new string('A', PayloadReader.MaxDataLength + 4) },
        };
        // Adds five cases that lack one member each, so even an empty Detail must be present.
        foreach (string member in new[] { "UserName", "Password", "GameName", "Status", "Detail" })
            cases.Add("without " + member, "Data=" + Encode(WithoutMember(member)));
        return cases;
    }

    private static string WithoutMember(string member)
    {
        // Removing the member from the parsed object, not from the text, keeps the rest valid
        // JSON, so the absence is the sole defect.
        var node = System.Text.Json.Nodes.JsonNode.Parse(Good)!.AsObject();
        node.Remove(member);
        return node.ToJsonString();
    }

    /// <summary>
    /// A case runs against all four endpoints on one service, and the closing log-in shows that
    /// neither RegisterAsIs nor SetDetail2 damaged the account.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadData))]
    public async Task Every_data_endpoint_answers_its_failure_code_for_a_bad_payload(string what, string query)
    {
        await using TestService service = await StartAsync();
        // An account that the payloads name, so that only the malformation can explain a refusal.
        Assert.Equal("1", await service.Register(Encode(Good)));

        Assert.True("-2" == await service.RegisterAsIs(query), what);
        Assert.True("-2" == await service.ReplyAsync("/api/LogIn2?" + query), what);
        Assert.True("\"-2\"" == await service.ReplyAsync("/api/GetDetail2?" + query), what);
        Assert.True("-2" == await service.ReplyAsync("/api/SetDetail2?" + query), what);

        // The account and its password are untouched.
        Assert.Equal("1", await service.LogIn(Encode(Good)));
    }

    [Fact]
    public async Task The_longest_detail_we_keep_fits_in_a_request_even_in_persian_and_escaped()
    {
        await using TestService service = await StartAsync();
        // The fixed text around the letters is 11 characters, so 3989 letters bring the detail to
        // exactly 4000, the longest accepted length; BadData has 4001 refused. The letter takes
        // two bytes in UTF-8, so the detail is 7989 bytes before Base64 and escaping enlarge it.
        string detail = "{\"Name\":\"" + new string('ن', 4000 - 11) + "\"}";
        Assert.Equal(4000, detail.Length);
        string data = Data("kid@example.com", "secret1", detail);
        Assert.Equal("1", await service.Register(data));
        // Comparing the whole text shows that nothing was cut off.
        Assert.Equal(detail, System.Text.Json.JsonSerializer.Deserialize<string>(await service.GetDetail(data)));
    }

    [Fact]
    public async Task Registration_refuses_a_password_shorter_than_the_game_allows()
    {
        await using TestService service = await StartAsync();
        // Four characters are refused and five accepted. The e-mail check in between answers 1,
        // still free, so the refusal created no account and the same address can register.
        Assert.Equal("-2", await service.Register(Data("kid@example.com", "abcd")));
        Assert.Equal("1", await service.CheckEmail("kid@example.com"));
        Assert.Equal("1", await service.Register(Data("kid@example.com", "abcde")));
    }

    /// <summary>
    /// The rows cover a missing, empty, repeated or malformed address, a missing game name and
    /// another game. %0A is an encoded line break after an otherwise valid address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Email=kid@example.com")]
    [InlineData("GameName=Nirvak3")]
    [InlineData("Email=&GameName=Nirvak3")]
    [InlineData("Email=kid@example.com&GameName=Nirvak2")]
    [InlineData("Email=kid@example.com&Email=b@example.com&GameName=Nirvak3")]
    [InlineData("Email=kid%40example.com%0A&GameName=Nirvak3")]
    [InlineData("Email=kid&GameName=Nirvak3")]
    public async Task Check_email_answers_its_failure_code_for_a_bad_query(string query)
    {
        await using TestService service = await StartAsync();
        Assert.Equal("-2", await service.ReplyAsync("/api/ChekEmail?" + query));
    }

    [Fact]
    public async Task A_broken_store_answers_the_failure_code_and_health_reports_it()
    {
        await using TestService service = await StartAsync();
        // Registering first shows that the store worked, so the failures below come from the
        // dropped table.
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1")));
        // A second connection alters the database file behind the running service. With pooling
        // off, disposing it really closes the file.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={service.DatabasePath};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE accounts";
            await command.ExecuteNonQueryAsync();
        }

        // A store failure gives the same -2 as bad input, not an "unknown" or "wrong password"
        // answer that the client would take as fact.
        Assert.Equal("-2", await service.CheckEmail("kid@example.com"));
        Assert.Equal("-2", await service.Register(Data("new@example.com", "secret1")));
        Assert.Equal("-2", await service.LogIn(Data("kid@example.com", "secret1")));
        Assert.Equal("\"-2\"", await service.GetDetail(Data("kid@example.com", "secret1")));
        Assert.Equal("-2", await service.SetDetail(Data("kid@example.com", "secret1")));

        (HttpStatusCode status, string body) = await service.GetAsync("/health");
        // Health reports trouble through the HTTP status as well as the body.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("unavailable", body);
        // The log names the exception type but must leave out its message, of which "no such
        // table" is SQLite's wording.
        Assert.Contains(service.Logs.Entries, e => e.Contains("LogIn2 failed with Microsoft.Data.Sqlite.SqliteException"));
        Assert.DoesNotContain(service.Logs.Entries, e => e.Contains("no such table"));
    }
}
