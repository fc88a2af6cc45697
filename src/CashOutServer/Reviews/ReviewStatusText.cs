/*
 * Turns a review status into the lower-case word kept in the database and back. Both directions
 * must list the same words, which the CHECK constraint on the reviews table repeats.
 */
namespace CashOutServer.Reviews;

/// <summary>The stored and displayed form of a review status.</summary>
public static class ReviewStatusText
{
    public static string ToText(this ReviewStatus status) => status switch
    {
        ReviewStatus.Pending => "pending",
        ReviewStatus.Approved => "approved",
        ReviewStatus.Rejected => "rejected",
        _ => throw new ArgumentOutOfRangeException(nameof(status)),
    };

    public static bool TryParse(string? text, out ReviewStatus status)
    {
        // Case is ignored; null or unknown text gives false and leaves Pending in status.
        switch (text?.ToLowerInvariant())
        {
            case "pending": status = ReviewStatus.Pending; return true;
            case "approved": status = ReviewStatus.Approved; return true;
            case "rejected": status = ReviewStatus.Rejected; return true;
            default: status = default; return false;
        }
    }
}
