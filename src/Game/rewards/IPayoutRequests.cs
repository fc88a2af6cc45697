using KiboNS;

namespace Game.Rewards;

/// <summary>
/// The player's payout requests as the cash-out server last listed them, kept across runs, and which of
/// them changed status since the player last looked at the list.
/// </summary>
public interface IPayoutRequests
{
    /// <summary>The last list fetched, newest first; empty before the first.</summary>
    IReadOnlyList<KiboReview> Requests { get; }

    /// <summary>When that list was fetched (UTC); null when none ever was.</summary>
    DateTimeOffset? FetchedAt { get; }

    /// <summary>True when the last attempt to refresh failed; the list is then the one from <see cref="FetchedAt"/>.</summary>
    bool RefreshFailed { get; }

    /// <summary>True while a look-up is under way.</summary>
    bool Refreshing { get; }

    /// <summary>True when some request's status changed since <see cref="MarkSeen"/>.</summary>
    bool HasChanges { get; }

    /// <summary>True when this request's status changed since <see cref="MarkSeen"/>.</summary>
    bool IsChanged(string reviewId);

    /// <summary>Asks the server for the list now (one more time after a look-up already under way).</summary>
    void Refresh();

    /// <summary>The player has seen every status of the current list.</summary>
    void MarkSeen();

    /// <summary>The list, the failure flag or the changed marks are different.</summary>
    event Action? Changed;
}
