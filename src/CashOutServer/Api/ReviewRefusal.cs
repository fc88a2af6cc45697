namespace CashOutServer.Api;

/// <summary>Non-zero "state"."code" values of a refused cash-out request.</summary>
public enum ReviewRefusal
{
    InvalidEmail = 11,
    InvalidAccount = 12,
    UnknownItem = 13,
    ItemValueDiffers = 14,
    BalanceTooLow = 15,
    AlreadyPending = 16,
}
