using CashOutServer.Reviews;
using Microsoft.AspNetCore.Identity;

namespace CashOutServer.ReviewConsole;

/// <summary>Password hashes of operator accounts: the framework's salted PBKDF2 hasher.</summary>
public static class OperatorPasswords
{
    public const int MinLength = 12;
    public const int MaxLength = 256;

    private static readonly PasswordHasher<OperatorAccount> Hasher = new();

    // Checked when the account does not exist, so that an unknown name costs as long as a wrong password.
    private static readonly string Decoy = Hasher.HashPassword(null!, "not a password of anyone's");

    public static string Hash(string password) => Hasher.HashPassword(null!, password);

    /// <summary>Whether the password is the account's; <paramref name="rehash"/> is a stronger hash to store, if any.</summary>
    public static bool Verify(OperatorAccount? account, string password, out string? rehash)
    {
        rehash = null;
        if (password.Length > MaxLength)
            return false;
        var result = Hasher.VerifyHashedPassword(account!, account?.PasswordHash ?? Decoy, password);
        if (account is null)
            return false;
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            rehash = Hash(password);
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>Why a new password is refused, or null when it will do.</summary>
    public static string? Problem(string password) =>
        password.Length < MinLength ? $"the password needs at least {MinLength} characters"
        : password.Length > MaxLength ? $"the password may have at most {MaxLength} characters"
        : string.IsNullOrWhiteSpace(password) ? "the password is blank"
        : null;
}
