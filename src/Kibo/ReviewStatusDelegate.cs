namespace KiboNS;

/// <summary>Completion of a status look-up: the device's payout requests, newest first.</summary>
public delegate void ReviewStatusDelegate(List<KiboReview> reviews);
