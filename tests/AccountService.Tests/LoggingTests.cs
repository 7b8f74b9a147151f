/*
 * Checks that the service's log tells what happened without holding what the player sent. It makes
 * requests with recognisable values, both accepted and refused, then searches the captured entries
 * for outcomes that must appear and for texts that must not.
 */
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

public class LoggingTests
{
    [Fact]
    public async Task Logs_name_endpoints_and_outcomes_but_never_addresses_queries_payloads_or_passwords()
    {
        const string email = "secretkid@example.com";
        const string password = "Sesame77";
        const string detail = "{\"Name\":\"PrivateName\"}";
        string data;
        IReadOnlyCollection<string> entries;
        await using (TestService service = await StartAsync())
        {
            data = Data(email, password, detail);
            Assert.Equal("1", await service.CheckEmail(email));
            Assert.Equal("1", await service.Register(data));
            Assert.Equal("1", await service.LogIn(data));
            Assert.Equal("0", await service.LogIn(Data(email, "Sesame78")));
            Assert.Equal("1", await service.SetDetail(data));
            Assert.StartsWith("\"", await service.GetDetail(data));
            // An unreadable payload takes the refusal path, where its raw text must not be logged
            // either.
            Assert.Equal("-2", await service.LogIn("not-base64!"));
            entries = service.Logs.Entries;
        }

        // Expecting these entries first keeps the search below from passing on an empty log.
        Assert.Contains(entries, e => e.Contains("LogIn2 answered 1 (signed in)"));
        Assert.Contains(entries, e => e.Contains("LogIn2 answered 0 (wrong password)"));
        Assert.Contains(entries, e => e.Contains("ChekEmail answered 1 (unknown)"));
        // The payload is searched by its first 20 characters, escaped and unescaped, so a
        // shortened copy is caught too. The lone "?" catches a logged query string.
        string[] secrets =
        [
            email, "secretkid", password, "Sesame78", "PrivateName", Uri.UnescapeDataString(data)[..20], data[..20],
            "Data=", "Email=", "not-base64!", "?",
        ];
        foreach (string entry in entries)
            foreach (string secret in secrets)
                Assert.False(entry.Contains(secret, StringComparison.OrdinalIgnoreCase), $"log entry holds \"{secret}\": {entry}");
    }
}
