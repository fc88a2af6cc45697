namespace CashOutServer.Reviews;

/// <summary>A console log-in. Only a salted slow hash of the password is kept.</summary>
public sealed record OperatorAccount(string Name, string PasswordHash, DateTimeOffset CreatedAt);
