namespace AccountService;

/// <summary>
/// The whole numbers the game's account client understands. Every answer of the five account
/// endpoints is one of these, written as plain text (the detail fetch quotes it, see
/// <see cref="AccountEndpoints"/>).
/// </summary>
public static class Replies
{
    /// <summary>Check e-mail: no account under this address, so the client offers registration.</summary>
    public const int EmailUnknown = 1;
    /// <summary>Check e-mail: an account exists, so the client asks for its password.</summary>
    public const int EmailKnown = 2;

    /// <summary>Register, log in, set detail: done.</summary>
    public const int Success = 1;
    /// <summary>Log in: the account exists but the password does not match.</summary>
    public const int WrongPassword = 0;
    /// <summary>
    /// Register: the account already exists. Log in: no such account. Get and set detail: no
    /// account with this address and password. The client answers it by asking for the password again.
    /// </summary>
    public const int Rejected = -1;
    /// <summary>
    /// Anything the client sent that cannot be read or is not allowed, too many failed attempts
    /// (try again later), or a fault on our side. The client shows "the input or the server ran
    /// into a problem" and changes nothing.
    /// </summary>
    public const int Problem = -2;
}
