namespace Quarnel.CrossPromo;

/// <summary>The shape of the units' static web-view event handlers.</summary>
public delegate void AdAction(string adId, string eventId, string data);
