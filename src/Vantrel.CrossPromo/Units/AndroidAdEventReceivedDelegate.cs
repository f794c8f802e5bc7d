namespace Vantrel.CrossPromo;

/// <summary>One event of a shown web-view ad: the ad's id, the event's id and its data text.</summary>
public delegate void AndroidAdEventReceivedDelegate(string adId, string eventId, string data);
