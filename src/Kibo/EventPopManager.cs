namespace KiboNS;

/// <summary>A rule that decides for one event.</summary>
public interface EventPopManager
{
    string GetEventName();

    /// <summary>Decides for an offer of value cents and advances the rule's state.</summary>
    CanShowResult CanShowAndCount(int value);
}
