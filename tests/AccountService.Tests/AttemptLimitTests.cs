/*
 * Checks how failed password checks are counted and when they lock out an account or a client
 * address. Limits passes small limits to StartAsync, and service.Clock is moved by hand, so the
 * 15-minute window passes without waiting. A locked request answers -2, even with the right
 * password. The limit that a test does not examine is set to 100, out of reach of its few
 * failures.
 */
using static AccountService.Tests.TestService;

namespace AccountService.Tests;

public class AttemptLimitTests
{
    /// <summary>
    /// Settings are passed as configuration text, so the numbers become strings and the window is
    /// written as hours, minutes and seconds.
    /// </summary>
    private static Dictionary<string, string?> Limits(int perAccount, int perAddress) => new()
    {
        ["AccountService:Attempts:Window"] = "00:15:00",
        ["AccountService:Attempts:MaxFailuresPerAccount"] = perAccount.ToString(),
        ["AccountService:Attempts:MaxFailuresPerAddress"] = perAddress.ToString(),
    };

    [Fact]
    public async Task Failed_log_ins_lock_the_account_until_the_window_has_slid_past_them()
    {
        await using TestService service = await StartAsync(Limits(perAccount: 3, perAddress: 100));
        string right = Data("kid@example.com", "secret1");
        Assert.Equal("1", await service.Register(right));

        // The failures fall at minutes 0, 1 and 2, and the clock stands at minute 3 after the
        // loop.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("0", await service.LogIn(Data("kid@example.com", "guess" + i)));
            service.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // Now even the right password is turned away, on every request that checks it.
        Assert.Equal("-2", await service.LogIn(right));
        Assert.Equal("\"-2\"", await service.GetDetail(right));
        Assert.Equal("-2", await service.SetDetail(right));
        // Other accounts are not affected.
        Assert.Equal("1", await service.Register(Data("other@example.com", "secret1")));
        Assert.Equal("1", await service.LogIn(Data("other@example.com", "secret1")));

        // The first failure leaves the window 15 minutes after it was made: one more try is allowed.
        service.Clock.Advance(TimeSpan.FromMinutes(12) - TimeSpan.FromSeconds(1));
        // The clock is at 14:59 here, so the failure of minute 0 still counts. One second later it
        // is exactly 15 minutes old and drops out, leaving two of three. The requests turned away
        // in between must not count as failures, or the account would stay locked.
        Assert.Equal("-2", await service.LogIn(right));
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("1", await service.LogIn(right));
    }

    [Fact]
    public async Task A_correct_password_clears_the_account_count()
    {
        await using TestService service = await StartAsync(Limits(perAccount: 3, perAddress: 100));
        string right = Data("kid@example.com", "secret1");
        Assert.Equal("1", await service.Register(right));
        // Two failures a round stay below three only if the success between them resets the count.
        // The clock stands still, so without the reset the second round's first failure would be
        // the third and the next request would answer -2.
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal("0", await service.LogIn(Data("kid@example.com", "wrong11")));
            Assert.Equal("0", await service.LogIn(Data("kid@example.com", "wrong22")));
            Assert.Equal("1", await service.LogIn(right));
        }
    }

    [Fact]
    public async Task Failures_from_one_address_across_accounts_block_that_address()
    {
        await using TestService service = await StartAsync(Limits(perAccount: 100, perAddress: 4));
        Assert.Equal("1", await service.Register(Data("kid@example.com", "secret1")));

        // Guessing accounts counts as much as guessing passwords.
        Assert.Equal("-1", await service.LogIn(Data("a@example.com", "secret1")));
        Assert.Equal("-1", await service.LogIn(Data("b@example.com", "secret1")));
        Assert.Equal("\"-1\"", await service.GetDetail(Data("c@example.com", "secret1")));
        Assert.Equal("-1", await service.SetDetail(Data("kid@example.com", "wrong11")));

        Assert.Equal("-2", await service.LogIn(Data("kid@example.com", "secret1")));
        // This account does not exist, yet the reply is -2 and not -1: the address lock takes
        // precedence over the account's own answer.
        Assert.Equal("-2", await service.LogIn(Data("d@example.com", "secret1")));

        // The clock has not moved since the failures, so one step of 15 minutes drops all four.
        service.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal("1", await service.LogIn(Data("kid@example.com", "secret1")));
    }
}
