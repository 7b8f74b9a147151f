using System.Globalization;
using System.Text.Json;
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

public class AccountFlowTests
{
    /// <summary>The game's reading of a detail reply: strip one character at each end, then try a whole number.</summary>
    private static bool GameReadsAsSuccess(string body)
        => body.Length >= 2 && !int.TryParse(body[1..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The steps build on one account, so their order matters: the address must be free before the
    /// first registration and taken after it.
    /// </summary>
    [Fact]
    public async Task Register_then_log_in_with_right_and_wrong_password_and_unknown_user()
    {
        await using TestService service = await StartAsync();
        Assert.Equal("ok", await service.ReplyAsync("/health"));

        // For this request 1 means the address is free and 2 that it is registered.
        Assert.Equal("1", await service.CheckEmail("kid@example.com"));
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1", status: 1)));
        Assert.Equal("2", await service.CheckEmail("kid@example.com"));
        // The same player typing capitals is the same account.
        Assert.Equal("2", await service.CheckEmail("Kid@Example.COM"));
        // An account is held per game.
        Assert.Equal("-2", await service.CheckEmail("kid@example.com", game: "OtherGame"));

        // A taken address answers -1 whatever its capitals.
        Assert.Equal("-1", await service.Register(Data("kid@example.com", "another1")));
        Assert.Equal("-1", await service.Register(Data("KID@example.com", "another1")));

        // The status sent differs from the one at registration, and the reply is still 1.
        Assert.Equal("1", await service.LogIn(Data("kid@example.com", "secret1", status: 2)));
        Assert.Equal("1", await service.LogIn(Data("KID@EXAMPLE.com", "secret1", status: 2)));
        // Passwords keep their case although addresses do not: "Secret1" is not "secret1".
        Assert.Equal("0", await service.LogIn(Data("kid@example.com", "Secret1", status: 2)));
        // The failed second registration did not change the password.
        Assert.Equal("0", await service.LogIn(Data("kid@example.com", "another1")));
        // An unknown address answers -1, distinct from the 0 of a wrong password.
        Assert.Equal("-1", await service.LogIn(Data("nobody@example.com", "secret1")));
    }

    [Fact]
    public async Task Registrations_of_one_address_at_the_same_moment_make_one_account()
    {
        await using TestService service = await StartAsync();
        // The eight requests are started before any is awaited, with the passwords secret0 to
        // secret7 to tell them apart.
        string[] replies = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(i => service.Register(Data("kid@example.com", "secret" + i))));
        Assert.Single(replies, r => r == "1");
        Assert.All(replies, r => Assert.True(r is "1" or "-1", r));
        // Task.WhenAll keeps the order of its tasks, so a position in replies is also the number
        // in the password: a 1 at position 3 means secret3 must log in.
        int winner = Array.IndexOf(replies, "1");
        Assert.Equal("1", await service.LogIn(Data("kid@example.com", "secret" + winner)));
    }

    [Fact]
    public async Task Detail_is_stored_at_registration_replaced_by_set_detail_and_sent_back_as_a_json_string()
    {
        await using TestService service = await StartAsync();
        // The details are JSON text with Persian letters, and the second adds escaped quotes, so
        // wrapping them in another JSON string must escape them once more without loss.
        const string first = "{\"Name\":\"نام\",\"Age\":10,\"DeviceId\":\"abc\"}";
        const string second = "{\"Name\":\"علی \\\"کوچک\\\"\",\"Age\":8,\"DeviceId\":\"abc\"}";
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1", first)));

        string body = await service.GetDetail(Data("kid@example.com", "secret1", status: 1));
        // Deserializing removes the outer string layer and must give back the exact text that was
        // registered.
        Assert.Equal(first, JsonSerializer.Deserialize<string>(body));
        Assert.True(GameReadsAsSuccess(body));

        Assert.Equal("1", await service.SetDetail(Data("kid@example.com", "secret1", second, status: 1)));
        body = await service.GetDetail(Data("kid@example.com", "secret1"));
        Assert.Equal(second, JsonSerializer.Deserialize<string>(body));
        Assert.True(GameReadsAsSuccess(body));

        // An account registered with no detail yet answers an empty string, which the game takes as success.
        Assert.Equal("1", await service.Register(Data("new@example.com", "secret1")));
        body = await service.GetDetail(Data("new@example.com", "secret1"));
        // The body is just two quotes; cutting one character from each end leaves empty text,
        // which does not parse as a number, so the client sees success. A body of "-1" in quotes
        // would leave -1 and read as failure.
        Assert.Equal("\"\"", body);
        Assert.True(GameReadsAsSuccess(body));
    }

    /// <summary>
    /// One row names an unknown account, the other a known one with a wrong password. Unlike LogIn,
    /// the detail requests give both the same answer.
    /// </summary>
    [Theory]
    [InlineData("nobody@example.com", "secret1")]
    [InlineData("kid@example.com", "wrong11")]
    public async Task Detail_requests_without_a_matching_account_answer_minus_one_and_change_nothing(string user, string password)
    {
        await using TestService service = await StartAsync();
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1", "{\"Name\":\"a\"}")));

        // Quoted, so that the game's reading (drop the first and last character) finds -1.
        Assert.Equal("\"-1\"", await service.GetDetail(Data(user, password)));
        Assert.Equal("-1", await service.SetDetail(Data(user, password, "{\"Name\":\"stolen\"}")));

        // Reading with the right password shows that the refused SetDetail stored nothing.
        Assert.Equal("{\"Name\":\"a\"}", JsonSerializer.Deserialize<string>(await service.GetDetail(Data("kid@example.com", "secret1"))));
    }

    [Fact]
    public async Task Base64_with_plus_slash_and_padding_is_read_escaped_or_not()
    {
        await using TestService service = await StartAsync();
        // Chosen so that the Base64 holds "+", "/" and "=": a client that does not escape it
        // has its "+" turned into a space by query decoding.
        string password = "??>>~~";
        string detail = "{\"k\":\"ÿ?>x\"}";
        string raw = Data("kid@example.com", password, detail, escape: false);
        // These checks guard the test data: if the payload's layout changed and these characters
        // vanished from the Base64, the requests below would no longer test anything.
        Assert.Contains('+', raw);
        Assert.Contains('/', raw);
        Assert.EndsWith("=", raw);

        // Three spellings of one payload must be read alike: "+" sent bare, "+" percent-escaped,
        // and a space where "+" stood.
        Assert.Equal("1", await service.Register(raw));
        Assert.Equal("1", await service.LogIn(Uri.EscapeDataString(raw)));
        Assert.Equal("1", await service.LogIn(raw.Replace("+", "%20")));
        Assert.Equal(detail, JsonSerializer.Deserialize<string>(await service.GetDetail(raw)));
    }
}
