/*
 * Checks the account client's rules through static calls on tabled input, with no game booted and
 * no service running. An expected null means accepted in the password table, but refused in the
 * address and reply tables. Messages are compared through the client's own constants, while JSON,
 * addresses and ages are spelled out, so a change in their form fails here.
 */
using System.Text;
using CoreScript.Network;
using Engine.Net;

namespace Game.Tests.Account;

/// <summary>The client's local rules: the e-mail pattern, the password rules, the wire form of the
/// account record, the allowed service addresses, the reading of replies, the age display.</summary>
public class AccountRulesTests
{
    /// <summary>
    /// Letters of other scripts, dot, hyphen and underscore may stand before the @, but + may not.
    /// A numeric host must be a possible IPv4 address, so 255 passes and 256 fails. Null gives
    /// false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("kid@example.com", true)]
    [InlineData("a@example.com", true)]
    [InlineData("sara.rahimi@mail.example.org", true)]
    [InlineData("ab_12@school.ir", true)]
    [InlineData("kid-2@10.0.0.255", true)]
    [InlineData("سارا@example.com", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("kid@", false)]
    [InlineData("@example.com", false)]
    [InlineData("kid@example", false)]
    [InlineData("kid@example.museum", false)]
    [InlineData("kid@@example.com", false)]
    [InlineData("kid @example.com", false)]
    [InlineData("kid@example.com\n", false)]
    [InlineData("kid@256.1.1.1", false)]
    [InlineData("kid+tag@example.com", false)]
    public void The_email_pattern(string email, bool valid) => Assert.Equal(valid, GameCenterController.validateEmail(email));

    [Fact]
    public void A_long_run_of_word_characters_is_answered_quickly()
    {
        var started = DateTime.UtcNow;
        // The closing ! can never match, so a pattern that backtracks badly would try a huge
        // number of ways to split the two runs of 5000 letters before giving up.
        Assert.False(GameCenterController.validateEmail(new string('a', 5000) + "@" + new string('a', 5000) + "!"));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// Length is judged before characters: ab% is reported as short and 21 percent signs as long,
    /// though both also hold a refused character. Lengths 5 to 20 are accepted.
    /// </summary>
    public static TheoryData<string, string> Passwords => new()
    {
        { "abcd", GameCenterController.ShortPasswordText },
        { "", GameCenterController.ShortPasswordText },
        { "ab%", GameCenterController.ShortPasswordText },
        { "abcde", null },
        { new string('a', 20), null },
        { new string('a', 21), GameCenterController.LongPasswordText },
        { new string('%', 21), GameCenterController.LongPasswordText },
        { "my cat", null },
        { "رمزمن۱۲", null },
        { "abcd\"e", GameCenterController.StandardCharactersText },
        { "abcd\\e", GameCenterController.StandardCharactersText },
        { "abcd_e", null },
    };

    [Theory]
    [MemberData(nameof(Passwords))]
    public void The_password_rules_in_order(string password, string problem) => Assert.Equal(problem, GameCenterController.PasswordProblem(password));

    [Fact]
    public void Every_listed_character_is_refused()
    {
        // Added to five accepted letters, each character makes a password of length 6, so the
        // length rules cannot be what refuses it.
        foreach (char c in "%!@#$^&*()?/>.<,:;'\\|}]{[~`+=-\"")
            Assert.Equal(GameCenterController.StandardCharactersText, GameCenterController.PasswordProblem("abcde" + c));
    }

    [Fact]
    public void The_account_record_on_the_wire_is_compact_json_in_member_order_as_utf8_base64()
    {
        var record = new GameCenterController.UserData
        {
            UserName = "kid@example.com", Password = "p a\"ss", GameName = "Nirvak3", Status = -1,
            Detail = Json.ToJson(new UserInformationManager.UserInfo("سارا", 7, "d/1")),
        };
        string json = Json.ToJson(record);
        // Detail is a string that itself holds JSON, so its quotes are escaped once more. Persian
        // letters and the slash stay as they are.
        Assert.Equal("{\"UserName\":\"kid@example.com\",\"Password\":\"p a\\\"ss\",\"GameName\":\"Nirvak3\",\"Status\":-1,"
                     + "\"Detail\":\"{\\\"userName\\\":\\\"سارا\\\",\\\"userAge\\\":7,\\\"deviceId\\\":\\\"d/1\\\"}\"}", json);
        string base64 = GameCenterController.Base64Encode(json);
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)), base64);
        // Some Base64 encoders wrap long output into lines; the record has to stay in one piece.
        Assert.DoesNotContain("\n", base64);
    }

    [Theory]
    [InlineData("https://account.example.org", "https://account.example.org")]
    [InlineData("https://account.example.org/game/", "https://account.example.org/game")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/", "http://localhost:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("http://account.example.org", null)]
    [InlineData("http://192.168.1.5:5080", null)]
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("https://user:pw@account.example.org", null)]
    [InlineData("https://account.example.org/?x=1", null)]
    [InlineData("account.example.org", null)]
    [InlineData("", null)]
    public void Only_https_or_loopback_http_is_a_service_address(string address, string expected)
    {
        bool ok = AccountSettings.TryGetBaseAddress(address, out string baseAddress);
        Assert.Equal(expected != null, ok);
        Assert.Equal(expected, baseAddress);
    }

    /// <summary>
    /// The body must be one JSON string, with white space around it allowed. Quoted nothing gives
    /// an empty text, an empty body gives null, and a bare -1 is a JSON number, so it gives null
    /// too.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "")]
    [InlineData("\"-1\"", "-1")]
    [InlineData(" \"-2\"\n", "-2")]
    [InlineData("\"{\\\"userName\\\":\\\"سارا\\\"}\"", "{\"userName\":\"سارا\"}")]
    [InlineData("-1", null)]
    [InlineData("", null)]
    [InlineData("<html>oops</html>", null)]
    [InlineData("\"unterminated", null)]
    public void A_detail_reply_is_read_as_one_json_string(string body, string text) => Assert.Equal(text, GameCenterController.DetailReplyText(body));

    /// <summary>
    /// Ages below 5 share one label and ages above 15 another; the pairs 4 and 5, 15 and 16 fix
    /// both edges.
    /// </summary>
    [Theory]
    [InlineData(4, "-5")]
    [InlineData(0, "-5")]
    [InlineData(5, "5")]
    [InlineData(10, "10")]
    [InlineData(15, "15")]
    [InlineData(16, "+15")]
    public void The_age_display(int age, string shown) => Assert.Equal(shown, RegisterPopup.AgeText(age));
}
