/*
 * States of a review request, starting at Pending, the default value.
 */
namespace CashOutServer.Reviews;

public enum ReviewStatus
{
    Pending,
    Approved,
    Rejected,
}
